/*
 * Checks that Application.LanguageName reduces a culture to one word without its region, as en-GB
 * gives English, while Chinese keeps its script: zh-TW gives ChineseTraditional.
 */
using System.Globalization;
using Skyhaul.Engine.Platform;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class SystemLanguageTests
{
    [Theory]
    [InlineData("en-GB", "English")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("", "Unknown")]
    public void The_language_is_one_word_of_its_english_name(string culture, string expected) =>
        Assert.Equal(expected, Application.LanguageName(CultureInfo.GetCultureInfo(culture)));
}
