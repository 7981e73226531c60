/*
 * Checks the display name rules one name at a time, each paired with the numeric error code it
 * must raise or with null when it must be accepted, and then checks that the shipped word list
 * loads properly.
 */
namespace Gunfray.Backend.Tests;

public sealed class DisplayNameRulesTests
{
    /// <summary>
    /// Length counts after trimming: "  Al  " has six characters but only two that count. 25 and 26
    /// letters stand on either side of the upper bound.
    /// </summary>
    public static TheoryData<string?, int?> Names => new()
    {
        { "Bob", null },
        { "  Bob Smith  ", null },
        { "Ana_María-2.0", null },
        { "Ｂｏｂｂｙ", null },
        { "Gunner", null },             // "gun" + ordinary word: not reserved
        { "Scunthorpe United", null },  // ordinary words that hold no listed word
        { null, 1000 },
        { "", 1000 },
        { "    ", 1000 },
        { "Al", 1000 },
        { "  Al  ", 1000 },
        { new string('x', 26), 1000 },
        { new string('x', 25), null },
        { "Bob!", 1193 },
        { "Bob<script>", 1193 },
        { "Bob\tSmith", 1193 },
        { "Bob😀", 1193 },
        { "admin", 1009 },
        { "ADMIN", 1009 },
        { "Ad.Min", 1009 },
        { "ＡＤＭＩＮ", 1009 },
        { "Gunfray", 1009 },
        { "moderator", 1009 },
        { "System", 1009 },
        { "shithead", 1234 },
        { "SH1T head", 1234 },
        { "Sh.i.t", 1234 },
        { "f u c k", 1234 },
        { "Mierdá", 1234 },
        { "pend3jo", 1234 },
        { "Ｓｈｉｔ", 1234 },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_rule_has_its_code(string? name, int? code)
    {
        var rules = new DisplayNameRules();
        if (code == null)
        {
            // An accepted name comes back trimmed but otherwise as typed, so full-width letters
            // stay full-width.
            Assert.Equal(name!.Trim(), rules.Check(name));
            return;
        }
        var e = Assert.Throws<BackendException>(() => rules.Check(name));
        Assert.Equal(code, (int)e.Code);
    }

    [Fact]
    public void The_shipped_list_is_read_without_its_comments()
    {
        var words = DisplayNameRules.LoadShippedList();
        // Finding a known word also proves the list is not empty, in which case the next check
        // would pass without testing anything.
        Assert.Contains("mierda", words);
        Assert.DoesNotContain(words, w => w.StartsWith('#'));
    }
}
