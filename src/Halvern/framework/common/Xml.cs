using System.Xml;

namespace Velmor.Common;

/// <summary>XML documents read from files.</summary>
public static class Xml
{
    // Documents are read without DTDs or external resources, so a file cannot pull in other files or
    // expand entities without bound.
    private static readonly XmlReaderSettings ReaderSettings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    /// <summary>
    /// The document in <paramref name="filePath"/>, or a new empty one (not written) when the file does
    /// not exist, after creating its directory. Parse errors are raised.
    /// </summary>
    public static XmlDocument GetOrCreate(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        var document = new XmlDocument { XmlResolver = null };
        if (File.Exists(filePath))
        {
            using var reader = XmlReader.Create(filePath, ReaderSettings);
            document.Load(reader);
            return document;
        }

        var directory = Path.GetDirectoryName(filePath) ?? throw new DirectoryNotFoundException(filePath);
        if (directory.Length > 0)
        {
            Directory.CreateDirectory(directory);
        }

        return document;
    }
}
