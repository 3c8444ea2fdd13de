namespace Carom.Tests;

/// <summary>
/// Tests that swap the process's standard error to read what was written to it. Standard error is
/// one for the whole process and any game may write a line there, so these run alone, after the
/// tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCapture
{
    public const string Name = "Standard error captured";
}
