namespace Kestrune.Desktop.Input;

/// <summary>An input script that cannot be used; the message names the file and the line.</summary>
internal sealed class InputScriptException(string message) : Exception(message);
