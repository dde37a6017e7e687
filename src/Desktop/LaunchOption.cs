namespace Desktop;

/// <summary>
/// One option of the command line: its name (and a short one), the value it takes (null for a switch),
/// its line in --help (null for the window tests' own options, which players need not see), and what it
/// does with its value: null when it took it, else why not.
/// </summary>
public sealed record LaunchOption(string Name, string? Value, string? Help, Func<LaunchOptions, string, string?> Read, string? Short = null);
