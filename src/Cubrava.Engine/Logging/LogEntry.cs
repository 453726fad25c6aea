namespace Cubrava.Engine;

/// <summary>One log line, with the exception it reports when there is one.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception = null);
