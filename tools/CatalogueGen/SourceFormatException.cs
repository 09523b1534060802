namespace Kivora.Tools.CatalogueGen;

/// <summary>A line of the hand-written data that cannot be read; names the file and line.</summary>
public sealed class SourceFormatException(string file, int line, string message)
    : Exception($"{Path.GetFileName(file)}:{line}: {message}");
