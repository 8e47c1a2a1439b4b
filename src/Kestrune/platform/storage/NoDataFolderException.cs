namespace Kestrune.Platform.Storage;

/// <summary>No data folder can be chosen: the message says why and what to give instead.</summary>
public sealed class NoDataFolderException(string message) : Exception(message);
