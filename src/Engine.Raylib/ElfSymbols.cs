/*
 * Looks up named symbols by loading the whole library file into memory and walking its section
 * headers to the full symbol table. Read follows that table's link to its string table, and Name
 * turns each entry's offset there into text to match against the wanted names. An unreadable or
 * different file gives an empty result rather than an exception, so callers check for each name.
 * The values are addresses as the file lays them out; GlfwMouseButtons adds the load offset before
 * calling through them.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Raylib;

/// <summary>
/// Reads the values of named symbols from the full symbol table of a 64-bit little-endian ELF file (a
/// shared library that was not stripped), local symbols included.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTableType = 2;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;

    /// <summary>The value of each of <paramref name="names"/> that the file defines; empty when the file is no such ELF file or has no symbol table.</summary>
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return found;
        }

        // "\x7fELF", 64-bit, little-endian.
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
        {
            return found;
        }

        var sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(0x28));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x3C));
        for (var i = 0; i < count; i++)
        {
            // With the header table at 1000, section 3's header starts at 1000 + 3 × 64 = 1192.
            var header = sections + ((long)i * SectionHeaderSize);
            if (header < 0 || header + SectionHeaderSize > file.Length || BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan((int)header + 4)) != SymbolTableType)
            {
                continue;
            }

            // The link field holds a section index, not a file offset, so it is scaled by the
            // header size like i above.
            var strings = sections + ((long)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan((int)header + 40)) * SectionHeaderSize);
            if (strings < 0 || strings + SectionHeaderSize > file.Length)
            {
                return found;
            }

            var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan((int)strings + 24));
            var symbolsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan((int)header + 24));
            var symbolsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan((int)header + 32));
            // Ends at the file's or the table's end, whichever comes first, so a partial last
            // entry is not read.
            for (var s = symbolsAt; s >= 0 && s + SymbolSize <= Math.Min(file.Length, symbolsAt + symbolsSize); s += SymbolSize)
            {
                var name = Name(file, stringsAt + BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan((int)s)));
                var value = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan((int)s + 8));
                // Undefined symbols carry value 0 and are skipped; of several with one name, the
                // last wins.
                if (name != null && value != 0 && names.Contains(name))
                {
                    found[name] = value;
                }
            }
        }

        return found;
    }

    private static string? Name(byte[] file, long at)
    {
        if (at < 0 || at >= file.Length)
        {
            return null;
        }

        // A name runs to its zero byte; without one before the file's end it counts as no name.
        var end = Array.IndexOf(file, (byte)0, (int)at);
        return end < 0 ? null : Encoding.ASCII.GetString(file, (int)at, end - (int)at);
    }
}
