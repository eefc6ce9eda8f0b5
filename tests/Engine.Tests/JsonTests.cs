/*
 * Checks how JsonUtility maps JSON onto plain classes with public fields. Conf, Inner and Unit
 * carry defaults that differ from zero or null in most places, so a field the JSON leaves out can
 * be told from one that was reset. The tests cover reading, failing with a message, and writing
 * followed by reading back.
 */
using Skyhaul.Engine.Json;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class JsonTests
{
    public sealed class Conf
    {
        public int show_inter_freq = 3;
        public string name = "default";
        public float ratio = 0.5f;
        public bool enabled = true;
        public Inner inner = new();
        public List<Unit> units = new();
        public int[] levels = { 1 };
        /// <summary>
        /// Must stay 1 even when the JSON names the field or the property that shows it, since
        /// neither is a public field.
        /// </summary>
        private int _secret = 1;

        public int Secret => _secret;
    }

    public sealed class Inner
    {
        public int x = 1;
        public string y = "y";
    }

    public sealed class Unit
    {
        public string id = "";
        /// <summary>
        /// A list element that lacks the key keeps this default, as the second unit in the theory
        /// does, which reads back as b:-1.
        /// </summary>
        public int kind = -1;
    }

    [Theory]
    [InlineData("{\"show_inter_freq\": 5}", "5|default|0.5|True|1,y||1|1")]
    [InlineData("{\"Show_Inter_Freq\": 5, \"NAME\": \"x\"}", "3|default|0.5|True|1,y||1|1")]
    [InlineData("{\"unknown\": {\"deep\": [1, {\"a\": null}]}, \"name\": \"n\"}", "3|n|0.5|True|1,y||1|1")]
    [InlineData("{}", "3|default|0.5|True|1,y||1|1")]
    [InlineData("{\"inner\": {\"x\": 9}, \"ratio\": 2, \"enabled\": false}", "3|default|2|False|9,y||1|1")]
    [InlineData("{\"units\": [{\"id\": \"a\", \"kind\": 2}, {\"id\": \"b\"}], \"levels\": [4, 5]}", "3|default|0.5|True|1,y|a:2 b:-1|4,5|1")]
    [InlineData("{\"_secret\": 9, \"Secret\": 9}", "3|default|0.5|True|1,y||1|1")]
    public void Public_fields_take_exactly_named_keys_and_the_rest_keep_their_defaults(string json, string expected)
    {
        Conf c = JsonUtility.FromJson<Conf>(json);

        // Flattens the object to one line in this fixed order, so a single string per case checks
        // the fields that were set and those left alone. An empty unit list leaves nothing between
        // its two bars.
        string actual = string.Join("|",
            c.show_inter_freq,
            c.name,
            c.ratio.ToString(System.Globalization.CultureInfo.InvariantCulture),
            c.enabled,
            $"{c.inner.x},{c.inner.y}",
            string.Join(" ", c.units.Select(u => $"{u.id}:{u.kind}")),
            string.Join(",", c.levels),
            c.Secret);
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{\"show_inter_freq\": ")]
    [InlineData("{\"show_inter_freq\": \"five\"}")]
    [InlineData("{\"show_inter_freq\": 99999999999}")]
    [InlineData("[1, 2]")]
    [InlineData("<html>502 Bad Gateway</html>")]
    public void A_failed_read_carries_a_message(string json)
    {
        // Both ways of reading must agree: FromJson throws, while TryFromJson returns false with a
        // null value and the same message. The number in the cases, 99999999999, is above the int
        // maximum of 2147483647 and must fail, not wrap round.
        JsonReadException e = Assert.Throws<JsonReadException>(() => JsonUtility.FromJson<Conf>(json));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));

        Assert.False(JsonUtility.TryFromJson(json, out Conf? value, out string? error));
        Assert.Null(value);
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void Written_records_read_back_with_their_field_names()
    {
        // The initializer on units adds to the list Conf already made, so the list holds one unit.
        var c = new Conf { show_inter_freq = 8, units = { new Unit { id = "rv", kind = 2 } } };
        string json = JsonUtility.ToJson(c);

        Assert.Contains("\"show_inter_freq\":8", json);
        Conf back = JsonUtility.FromJson<Conf>(json);
        Assert.Equal(8, back.show_inter_freq);
        Assert.Equal("rv", Assert.Single(back.units).id);
    }
}
