using Desktop;

try
{
    return ProgramMain.Run(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}
