/*
 * Checks how WordFilterModule finds listed words in a text and masks them. Most tests build a
 * filter through With, which feeds a word list to SetWords, then call Filter and compare both its
 * answer and the text it hands out. The cases cover gaps between letters, list order, trimming and
 * the rules for the replacement string. The last test takes the other way in: Ready on a running
 * host, with the word list that ships with the game.
 */
using Clingshot.Client.Services;
using Clingshot.Engine.Content;

namespace Clingshot.Game.Tests.Client;

public sealed class WordFilterTests
{
    private static WordFilterModule With(params string[] lines)
    {
        // Joins with CR LF because SetWords splits on nothing else; a bare LF would fuse the lines
        // into one word.
        var filter = new WordFilterModule();
        filter.SetWords(string.Join("\r\n", lines));
        return filter;
    }

    /// <summary>
    /// The third value, deep, is how many foreign characters may stand between two neighbouring
    /// letters of a word. "a--b" has two, so it fails at 1 and passes at 2, where the whole span of
    /// four is masked. The asterisk inside "sh*it" is ignored when matching.
    /// </summary>
    [Theory]
    [InlineData("abc", "xAbCy", 1, true, "x***y")]
    [InlineData("ab", "a-b", 1, true, "***")]
    [InlineData("ab", "a-b", 0, false, "a-b")]
    [InlineData("ab", "a--b ab", 1, false, "a--b ab")]
    [InlineData("ab", "ab ab", 1, true, "** **")]
    [InlineData("ab", "a--b", 2, true, "****")]
    [InlineData("ab", "", 1, false, "")]
    [InlineData("ab", "a", 1, false, "a")]
    [InlineData("ab", "b a", 1, false, "b a")]
    [InlineData("ABC", "a b c and abc", 1, true, "***** and abc")]   // the "a" of "and" is taken and the search never goes back
    [InlineData("sh*it", "s h i t", 1, true, "*******")]
    [InlineData("傻逼", "你 傻 逼", 1, true, "你 ***")]
    public void Spaced_and_plain_occurrences_are_masked_span_and_all(string word, string text, int deep, bool found, string result)
    {
        var filter = With(word);
        Assert.Equal(found, filter.Filter(text, out var masked, deep));
        Assert.Equal(result, masked);
    }

    [Fact]
    public void Every_listed_word_is_masked_in_list_order_and_check_only_answers_without_masking()
    {
        // The empty third entry must match nothing.
        var filter = With("cd", "abc", "");
        Assert.True(filter.Filter("abcd", out var masked));
        Assert.Equal("ab**", masked);                                   // "cd" went first; "abc" no longer matches

        Assert.True(filter.Filter("xx abc", out var unchanged, check_only: true));
        Assert.Equal("xx abc", unchanged);
    }

    [Fact]
    public void Empty_lists_unloaded_lists_and_trimming_leave_the_text_as_it_is_or_trimmed()
    {
        // Entries made only of asterisks have no letters left to look for, so they count as empty.
        Assert.False(With("", "*", "**").Filter("anything * at all", out var same));
        Assert.Equal("anything * at all", same);

        var unloaded = new WordFilterModule();
        // Without a list there is nothing to mask, so the empty replacement is not refused here;
        // only the trimming happens.
        Assert.False(unloaded.Filter("  abc  ", out var trimmed, bTrim: true, replace_str: ""));
        Assert.Equal("abc", trimmed);

        Assert.False(With("zz").Filter("  abc  ", out var trimmedToo, bTrim: true));
        Assert.Equal("abc", trimmedToo);
    }

    [Fact]
    public void Only_CR_LF_separates_words_so_a_file_with_bare_LF_is_one_long_word()
    {
        var filter = new WordFilterModule();
        filter.SetWords("abc\ndef");
        Assert.Single(filter.filterWords!);
        Assert.False(filter.Filter("def", out _));

        // The closing CR LF leaves an empty last entry in the array, which the search has to pass
        // over.
        filter.SetWords("abc\r\ndef\r\n");
        Assert.Equal(["abc", "def", ""], filter.filterWords!);
        Assert.True(filter.Filter("def", out _));
    }

    /// <summary>
    /// "A" is refused against "ab" because letters are compared without case, and "xb" because one
    /// shared letter is enough.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("A")]
    [InlineData("xb")]
    public void A_replacement_that_is_empty_or_shares_a_letter_with_a_word_is_refused(string replacement)
    {
        var filter = With("ab");
        Assert.Throws<ArgumentException>(() => filter.Filter("ab", out _, replace_str: replacement));
    }

    [Fact]
    public void A_longer_replacement_is_written_once_per_masked_character()
    {
        // Three characters are masked, "a", the space and "b", so "#-" appears three times.
        Assert.True(With("ab").Filter("[a b]", out var masked, replace_str: "#-"));
        Assert.Equal("[#-#-#-]", masked);
    }

    [Fact]
    public void The_shipped_list_loads_after_Ready_and_catches_spaced_words_in_both_scripts()
    {
        using var host = ClientHost.Shipped();
        var filter = new WordFilterModule();
        filter.Ready();
        Assert.Null(filter.filterWords);
        // Ready alone leaves the list null; the words are there only after the host has stepped.
        host.Host.Step();

        var words = filter.filterWords!;
        Assert.True(words.Length > 20);
        Assert.All(words, w => Assert.Equal(w.Trim(), w));
        Assert.All(words, w => Assert.DoesNotContain("*", w));
        Assert.Equal(words.Where(w => w.Length > 0).Count(), words.Where(w => w.Length > 0).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // Seven letters and six dots make a span of 13, hence 13 asterisks.
        Assert.True(filter.Filter("you B.a.s.t.a.r.d", out var en));
        Assert.Equal("you *************", en);
        Assert.True(filter.Filter("他 妈 的", out var zh));
        Assert.DoesNotContain("妈", zh);
        // An ordinary sentence has to survive the tolerance for gaps, which could otherwise join
        // letters of separate words.
        Assert.False(filter.Filter("Hello, pass the ball to the goal", out _));
        Assert.NotNull(Resources.Load<TextAsset>(WordFilterModule.txtName + ".SOURCE"));
    }
}
