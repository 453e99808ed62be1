/*
 * Pins how outside text is rendered for display: control characters, quotes and backslashes are
 * escaped, the dots marking a cut stand outside the quotes, and null gives an unquoted "(none)".
 */
using Seafloor.Services.RemoteConfig;

namespace Seafloor.Services.Tests.RemoteConfig;

public sealed class TextExcerptTests
{
    [Theory]
    [InlineData("Pearl", 40, "\"Pearl\"")]
    [InlineData("a\nb\"c\\", 40, "\"a\\nb\\\"c\\\\\"")]
    [InlineData("\u001b[31mred", 40, "\"\\u001b[31mred\"")]
    [InlineData("abcdef", 3, "\"abc\"...")]
    [InlineData(null, 40, "(none)")]
    public void Outside_text_is_quoted_escaped_and_cut(string? text, int length, string expected)
    {
        Assert.Equal(expected, TextExcerpt.Of(text, length));
    }
}
