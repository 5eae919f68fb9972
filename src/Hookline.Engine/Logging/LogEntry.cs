namespace Hookline.Engine.Logging;

/// <summary>One message, as written (rich-text tags such as "&lt;color=#f00&gt;" stay as plain text).</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);
