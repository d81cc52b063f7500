/*
 * Checks that Mail.CleanSubject reduces free text to one trimmed header line of limited length.
 */
using Engine.Platform;

namespace Engine.Tests;

public class MailSubjectTests
{
    // Free text in, one safe header line out.
    [Theory]
    [InlineData("Hello", "Hello")]
    [InlineData("  two\r\n\r\nlines \t here ", "two lines here")]
    [InlineData("a\u0000b\u001bc\u0085d\u2028e\u2029f", "a b c d e f")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void LineBreaksAndControlCharactersBecomeSingleSpaces(string? text, string expected) =>
        Assert.Equal(expected, Mail.CleanSubject(text));

    [Fact]
    public void ALongSubjectIsCutBetweenCharactersNeverInsideOne()
    {
        // The emoji takes two UTF-16 units and its first half would be the last unit allowed.
        // Cutting there would leave half a character, so it is dropped whole and the result is one
        // unit short of the limit.
        var text = new string('a', Mail.MaxSubjectLength - 1) + "😀😀😀";
        var subject = Mail.CleanSubject(text);
        Assert.Equal(new string('a', Mail.MaxSubjectLength - 1), subject);
        Assert.Equal("ab", Mail.CleanSubject("ab😀", 3));
        Assert.Equal(Mail.MaxSubjectLength, Mail.CleanSubject(new string('x', 500)).Length);
    }
}
