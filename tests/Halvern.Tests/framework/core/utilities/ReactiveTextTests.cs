/*
 * Covers ReactiveText, a text that tells its subscribers about changes and can be rewritten
 * without allocating. The tests subscribe, write through SetFraction, Set or Value, and compare
 * what was heard or how many bytes the thread allocated. Subscribers read the characters through
 * Chars, while Value hands out a string.
 */
using Orlick.Utilities;
using R3;

namespace Halvern.Tests.Framework.Core.Utilities;

public sealed class ReactiveTextTests
{
    [Fact]
    public void A_subscriber_hears_the_text_at_once_then_each_change_but_not_the_same_text_again()
    {
        var text = new ReactiveText();
        var heard = new List<string>();
        using var subscription = text.Subscribe(heard, static (t, list) => list.Add(t.Chars.ToString()));

        text.SetFraction(3, 40);
        text.SetFraction(3, 40);
        text.SetFraction("1.5k", "10k");
        text.Value = "1.5k/10k";
        text.Set("a longer text than sixteen characters");
        text.SetFraction(-2, long.MaxValue);
        text.Value = string.Empty;

        // Seven writes give five notifications after the first one on subscribing: the repeated
        // 3/40 is silent, and so is 1.5k/10k when it arrives as a whole string after being set as
        // a fraction.
        Assert.Equal(["", "3/40", "1.5k/10k", "a longer text than sixteen characters", "-2/9223372036854775807", ""], heard);
        Assert.Equal(string.Empty, text.Value);
    }

    [Fact]
    public void Its_value_is_made_once_after_a_change_and_a_string_written_is_kept()
    {
        var text = new ReactiveText();
        text.SetFraction(12, 30);
        Assert.Equal("12/30", text.Value);
        Assert.Same(text.Value, text.Value);
        // Built at run time so that it is a separate instance; Assert.Same then shows that the
        // written reference itself is kept.
        var written = new string('x', 3);
        text.Value = written;
        Assert.Same(written, text.Value);
        Assert.Throws<ArgumentNullException>(() => text.Value = null!);
    }

    [Fact]
    public void Counting_and_showing_the_characters_allocates_nothing_once_the_text_reached_its_length()
    {
        var text = new ReactiveText();
        var shown = new char[32];
        var length = 0;
        using var subscription = text.Subscribe(t =>
        {
            t.Chars.CopyTo(shown);
            length = t.Chars.Length;
        });
        // Brings the text to 11 characters before measuring. No text in the loop is longer, so
        // buffers grown here are enough for it.
        text.SetFraction(10_000, 99_999);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var done = 10_001; done < 11_000; done++)
        {
            // Both writes change the text in each round, so the subscriber runs twice per round
            // and its copying is part of the measured allocation.
            text.SetFraction(done, 99_999);
            text.SetFraction("9.9k", "10k");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The buffer still holds the tail of longer texts, so only the first length characters
        // count: 8 for 9.9k/10k.
        Assert.Equal("9.9k/10k", new string(shown, 0, length));
        text.SetFraction(10_999, 99_999);
        Assert.Equal("10999/99999", new string(shown, 0, length));
    }
}
