namespace Cubrava.Engine;

public readonly record struct LogEntry(LogLevel Level, string Message);
