/*
 * Turns typed text into a script line with Recorder.TypeLine, reads it back with Script.Parse and
 * expects the same text, then checks that Script.Parse refuses malformed type-chars lines.
 */
using Blockhaven.Host;

namespace Blockhaven.EndToEnd.Tests;

public sealed class TypedTextTests
{
    [Theory]
    [InlineData("World 1", "type World 1")]
    [InlineData("a friend's seed", "type a friend's seed")]
    [InlineData(" lead", "type-chars 20 6c 65 61 64")]
    [InlineData("end ", null)]
    [InlineData("two  spaces", null)]
    [InlineData("no #1", null)]
    [InlineData("é\u00a0ü", null)]
    [InlineData("\ud83d\ude00", null)]
    public void Typed_text_is_recorded_as_a_line_the_script_reads_back_as_the_same_text(string typed, string? line)
    {
        string written = Recorder.TypeLine(typed);
        // A null line leaves the written form open: the case "end " only has to come back with its
        // last space, in whichever form it was recorded.
        if (line != null) Assert.Equal(line, written);
        var actions = Script.Parse("rec.txt", written + "\n").actions;
        Assert.Equal(typed, Assert.Single(actions).text);
    }

    [Theory]
    [InlineData("type-chars zz")]
    [InlineData("type-chars 12345")]
    [InlineData("type-chars 7")]
    [InlineData("type-chars 41 d800")]
    [InlineData("type-chars de00 d83d")]
    [InlineData("type-chars")]
    public void A_type_chars_line_of_no_text_a_player_types_is_a_script_error(string line)
    {
        var e = Assert.Throws<UsageException>(() => Script.Parse("s.txt", line + "\n"));
        Assert.Contains("line 1", e.Message);
    }
}
