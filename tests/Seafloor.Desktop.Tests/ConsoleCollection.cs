namespace Seafloor.Desktop.Tests;

// these tests swap the process's console writers: nothing else may write to the console meanwhile
[CollectionDefinition("Console", DisableParallelization = true)]
public sealed class ConsoleCollection { }
