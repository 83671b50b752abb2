using Desktop;

return ProgramMain.Run(args);
