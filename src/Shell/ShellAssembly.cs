// The shell's own code: one folder per subsystem.
