namespace Orlick.Utilities;

/// <summary>
/// A growable set of small non-negative integers, one bit each in 32-bit words. Sets of different
/// lengths compare as if the shorter one were padded with clear words.
/// </summary>
public sealed class BitSet
{
    /// <summary>Mask of the bit position within a word.</summary>
    public const int BitSize = 31;

    /// <summary>Shift from a bit index to its word index.</summary>
    public const int ByteSize = 5;

    private uint[] _bits = new uint[1];

    /// <summary>The words; bit i is bit (i &amp; 31) of word (i &gt;&gt; 5).</summary>
    public ReadOnlySpan<uint> Bits => _bits;

    public bool IsSet(int index)
    {
        var word = WordOf(index);
        return word < _bits.Length && (_bits[word] & (1u << (index & BitSize))) != 0;
    }

    public void SetBit(int index)
    {
        var word = WordOf(index);
        if (word >= _bits.Length)
        {
            Array.Resize(ref _bits, word + 1);
        }

        _bits[word] |= 1u << (index & BitSize);
    }

    public void ClearBit(int index)
    {
        var word = WordOf(index);
        if (word < _bits.Length)
        {
            _bits[word] &= ~(1u << (index & BitSize));
        }
    }

    /// <summary>Sets every bit of the existing words; the set does not grow.</summary>
    public void SetAll() => Array.Fill(_bits, uint.MaxValue);

    public void ClearAll() => Array.Clear(_bits);

    /// <summary>Whether every bit of this set is also set in <paramref name="other"/>.</summary>
    public bool IsSubsetOf(BitSet other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return IsSubsetOf(_bits, other._bits);
    }

    /// <summary>Whether the two sets share a set bit.</summary>
    public bool IsIntersectWith(BitSet other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return IsIntersectWith(_bits, other._bits);
    }

    /// <summary>Whether every bit of <paramref name="mine"/> is set in <paramref name="theirs"/>, word by word.</summary>
    internal static bool IsSubsetOf(ReadOnlySpan<uint> mine, ReadOnlySpan<uint> theirs)
    {
        var shared = Math.Min(mine.Length, theirs.Length);
        for (var i = 0; i < shared; i++)
        {
            if ((mine[i] & ~theirs[i]) != 0)
            {
                return false;
            }
        }

        for (var i = shared; i < mine.Length; i++)
        {
            if (mine[i] != 0)
            {
                return false;
            }
        }

        return true;
    }

    internal static bool IsIntersectWith(ReadOnlySpan<uint> mine, ReadOnlySpan<uint> theirs)
    {
        var shared = Math.Min(mine.Length, theirs.Length);
        for (var i = 0; i < shared; i++)
        {
            if ((mine[i] & theirs[i]) != 0)
            {
                return true;
            }
        }

        return false;
    }

    private static int WordOf(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return index >> ByteSize;
    }
}
