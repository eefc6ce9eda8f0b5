/*
 * Pins the text TextConverter.NumToText gives for float, double and int amounts: the suffix
 * letter, the rounding, the decimals and the separator. The result depends on the current culture,
 * so the tests open a CultureScope first, which puts the old culture back when the test ends.
 */
using System.Globalization;
using Skyhaul.Game.Progression;
using Xunit;

namespace Skyhaul.Game.Tests;

public sealed class TextConverterTests
{
    /// <summary>
    /// Negative amounts are not shortened, whatever their size. A float cannot hold 999999999 and
    /// rounds it to 1000000000, which is why that row reads 1.000B.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(999f, "999")]
    [InlineData(999.5f, "999.5")]
    [InlineData(1000f, "1.000K")]
    [InlineData(1500f, "1.500K")]
    [InlineData(999999f, "999.999K")]
    [InlineData(1000000f, "1.000M")]
    [InlineData(1234567f, "1.235M")]
    [InlineData(2147483647f, "2.147B")]
    [InlineData(999999999f, "1.000B")]
    [InlineData(-5000f, "-5000")]
    [InlineData(-0.25f, "-0.25")]
    // The scaled value rounds up in formatting but keeps the lower suffix.
    [InlineData(999999.5f, "1000.000K")]
    [InlineData(999999.4f, "999.999K")]
    [InlineData(999999500f, "1000.000M")]
    // 1.0005f is 1.00049996... in binary; seven significant digits make it a half, which rounds away from zero.
    [InlineData(1000.5f, "1.001K")]
    [InlineData(1000.4f, "1.000K")]
    public void Single_precision_amounts_read_as_the_player_sees_them(float amount, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, TextConverter.NumToText(amount, 3));
    }

    /// <summary>
    /// The suffix is chosen before rounding: 999999.5 becomes 999.9995 with K and then prints as
    /// 1000.000K, while 999999.49 prints as 999.999K. The letters end at j for 1e45, so 1e48 reads
    /// as a thousand j.
    /// </summary>
    [Theory]
    [InlineData(999d, "999")]
    [InlineData(1000d, "1.000K")]
    [InlineData(999999.5d, "1000.000K")]
    [InlineData(999999.49d, "999.999K")]
    [InlineData(1000.5d, "1.001K")]
    [InlineData(0.1d + 0.2d, "0.3")]
    [InlineData(-12345678d, "-12345678")]
    [InlineData(1e48d, "1000.000j")]
    public void Double_precision_amounts_read_as_the_player_sees_them(double amount, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, TextConverter.NumToText(amount, 3));
    }

    [Fact]
    public void Each_power_of_a_thousand_has_its_letter()
    {
        using var culture = new CultureScope("en-US");
        string[] letters = ["K", "M", "B", "T", "Q", "a", "b", "c", "d", "e", "f", "g", "h", "i", "j"];
        for (int k = 1; k <= letters.Length; k++)
        {
            // Parsing the literal avoids the error that repeated multiplication would build up.
            // For k = 5 it is 2.5e15, whose letter is Q at index 4.
            double amount = double.Parse("2.5e" + (3 * k), CultureInfo.InvariantCulture);
            Assert.Equal("2.500" + letters[k - 1], TextConverter.NumToText(amount, 3));
        }

        Assert.Equal("2.500Q", TextConverter.NumToText(2.5e15f, 3));
    }

    [Fact]
    public void Integer_amounts_take_the_single_precision_form()
    {
        using var culture = new CultureScope("en-US");
        // C# prefers the conversion from int to float over the one to double, so the amount rounds
        // to 1000000000 first. The same number as a double stays below a billion and keeps the M.
        Assert.Equal("1.000B", TextConverter.NumToText(999999999, 3));
        Assert.Equal("1000.000M", TextConverter.NumToText(999999999d, 3));
    }

    [Theory]
    [InlineData(0, "2K")]
    [InlineData(1, "1.5K")]
    [InlineData(5, "1.50000K")]
    public void Characters_set_the_decimals_of_shortened_amounts_only(int characters, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, TextConverter.NumToText(1500f, characters));
        // Amounts under a thousand ignore the characters argument.
        Assert.Equal("999", TextConverter.NumToText(999f, characters));
    }

    [Fact]
    public void The_current_culture_writes_the_decimal_separator()
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal("1,500K", TextConverter.NumToText(1500f, 3));
        Assert.Equal("1,500K", TextConverter.NumToText(1500d, 3));
        Assert.Equal("999,5", TextConverter.NumToText(999.5f, 3));
        // The comma here is the decimal separator; the four digits before it get no group
        // separator.
        Assert.Equal("1000,000M", TextConverter.NumToText(999999500d, 3));
    }

    [Fact]
    public void Infinity_and_bad_decimals_do_not_hang_or_pass_silently()
    {
        using var culture = new CultureScope("en-US");
        // Infinity divided by a thousand is still infinity, so scaling down until the amount is
        // below a thousand would never end. The expected text is the culture's own symbol.
        Assert.Equal(float.PositiveInfinity.ToString(CultureInfo.CurrentCulture), TextConverter.NumToText(float.PositiveInfinity, 3));
        Assert.Equal(double.PositiveInfinity.ToString(CultureInfo.CurrentCulture), TextConverter.NumToText(double.PositiveInfinity, 3));
        Assert.Equal("NaN", TextConverter.NumToText(float.NaN, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => TextConverter.NumToText(1500f, -1));
    }

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so this holds the culture from
        /// before the switch.
        /// </summary>
        private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

        public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

        public void Dispose() => CultureInfo.CurrentCulture = _previous;
    }
}
