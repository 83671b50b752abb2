/*
 * Hands the arguments to ProgramMain.Run and exits with its status.
 */
using Desktop.Host;

return ProgramMain.Run(args);
