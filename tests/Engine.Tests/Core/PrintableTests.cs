/*
 * Checks that Printable.Escape leaves readable text alone, accents, emoji and Hebrew included, and
 * writes control characters, line separators, direction marks and unpaired surrogates as visible
 * escapes.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class PrintableTests
{
    [Theory]
    [InlineData("Market Square", "Market Square")]
    [InlineData("A\nlevel 9 X | You 99", "A\\nlevel 9 X | You 99")]
    [InlineData("tab\there\r", "tab\\there\\r")]
    [InlineData("\u001b[2Kclear", "\\u001B[2Kclear")]
    [InlineData("next\u2028line\u0085", "next\\u2028line\\u0085")]
    [InlineData("\u202Eyalp", "\\u202Eyalp")]
    [InlineData("Caf\u00e9 \ud83c\udf89 \u05e9\u05dc\u05d5\u05dd", "Caf\u00e9 \ud83c\udf89 \u05e9\u05dc\u05d5\u05dd")]
    public void Escape_KeepsPrintableText_AndWritesTheRestAsEscapes(string text, string printed)
    {
        Assert.Equal(printed, Printable.Escape(text));
        // FirstUnsafe must agree with Escape: it is negative exactly when escaping changes
        // nothing.
        Assert.Equal(text == printed, Printable.FirstUnsafe(text) < 0);
    }

    // Not theory data: a lone surrogate does not survive the test runner's own text encoding.
    [Fact]
    public void HalfOfASurrogatePair_IsEscaped()
    {
        Assert.Equal("half \\uD800 pair, end \\uDC00", Printable.Escape("half \ud800 pair, end \udc00"));
        // "half " fills indexes 0 to 4, so the lone surrogate sits at 5.
        Assert.Equal(5, Printable.FirstUnsafe("half \ud800 pair"));
    }
}
