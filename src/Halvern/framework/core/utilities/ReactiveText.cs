using System.Globalization;
using Engine.UI;
using R3;

namespace Orlick.Utilities;

/// <summary>
/// A watched text that changes often, such as a mission's "12/40" counted on every vehicle arrival. It is
/// written from characters and tells its subscribers with itself, so they can show <see cref="Chars"/>; a
/// string is made only when <see cref="Value"/> is read. A count that changes every frame thus allocates
/// nothing. As with a reactive property, a new subscriber hears the current text at once, and writing the
/// same text again tells no one.
/// </summary>
public sealed class ReactiveText : Observable<ReactiveText>
{
    // A long's digits, twice, and the slash.
    private const int FRACTION_CAPACITY = 41;

    // Longer texts are put together on the heap.
    private const int STACK_CAPACITY = 256;

    private readonly Subject<ReactiveText> _changed = new();
    private readonly TextBuffer _text = new();

    public string Value
    {
        get => _text.Text;
        set
        {
            if (_text.Write(value))
            {
                _changed.OnNext(this);
            }
        }
    }

    /// <summary>The text's characters, valid until it is written again.</summary>
    public ReadOnlySpan<char> Chars => _text.Chars;

    /// <summary>Shows <paramref name="text"/>; nothing is allocated unless it is longer than any text written before.</summary>
    public void Set(ReadOnlySpan<char> text)
    {
        if (_text.Write(text))
        {
            _changed.OnNext(this);
        }
    }

    /// <summary>Shows "<paramref name="done"/>/<paramref name="target"/>" in invariant digits.</summary>
    public void SetFraction(long done, long target)
    {
        Span<char> text = stackalloc char[FRACTION_CAPACITY];
        done.TryFormat(text, out var written, default, CultureInfo.InvariantCulture);
        text[written++] = '/';
        target.TryFormat(text[written..], out var more, default, CultureInfo.InvariantCulture);
        Set(text[..(written + more)]);
    }

    /// <summary>Shows "<paramref name="done"/>/<paramref name="target"/>".</summary>
    public void SetFraction(ReadOnlySpan<char> done, ReadOnlySpan<char> target)
    {
        var length = done.Length + 1 + target.Length;
        Span<char> text = length <= STACK_CAPACITY ? stackalloc char[length] : new char[length];
        done.CopyTo(text);
        text[done.Length] = '/';
        target.CopyTo(text[(done.Length + 1)..]);
        Set(text);
    }

    protected override IDisposable SubscribeCore(Observer<ReactiveText> observer)
    {
        observer.OnNext(this);
        return _changed.Subscribe(observer, static (text, o) => o.OnNext(text));
    }
}
