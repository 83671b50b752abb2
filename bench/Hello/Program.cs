// Prints one line and exits, giving StartupBenchmark its trivial .NET run.
Console.WriteLine("hello");
