namespace Platform.Diagnostics;

/// <summary>One line of the developer log as a sink received it.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);
