namespace Cubrava.Engine;

/// <summary>What the terminal shows of the log.</summary>
public enum LogTerminal
{
    /// <summary>Nothing (tests and tools keep their output quiet).</summary>
    Off,

    /// <summary>Warnings, errors and the lines said to the terminal on purpose, one line each.</summary>
    Quiet,

    /// <summary>Every line, whole.</summary>
    Verbose,
}
