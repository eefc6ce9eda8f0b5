/*
 * Checks the query string that ZunoEvent and ZunoUser build together: field order, encoding,
 * number and date formats, and where the identifiers come from. Each test starts a HeadlessHost,
 * which supplies the product name, version and clock, and those that build an event also set the
 * static ZunoEvent.User, whose fields are part of the query. Numbers and dates follow the current
 * culture, so tests that compare them fix it with a CultureScope first. Fields decodes a query
 * with the fake server's own parser.
 */
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Storage;
using Skyhaul.Game.Sdk.Core;
using Xunit;

namespace Skyhaul.Game.Tests.Sdk;

public sealed class ZunoEventQueryTests
{
    /// <summary>
    /// The exact order of the fields in a query. Comparing the whole list catches a missing, added,
    /// repeated or moved field alike.
    /// </summary>
    private static readonly string[] s_keys =
    [
        "game_name", "game_version", "event", "event_num_value", "comment", "created_at_utc", "created_at_local",
        "created_at", "user_uid", "session_uid", "os_info", "system_lang", "idfa", "os_version", "device_model",
        "device_name", "ab_test",
    ];

    /// <summary>
    /// Month, day, hour, minute and second are single digits, so a format that drops the leading
    /// zeros would show.
    /// </summary>
    private static readonly DateTime s_utc = new(2024, 3, 2, 9, 5, 3, 250, DateTimeKind.Utc);

    private static HeadlessHost NewHost(Func<DateTime>? clock = null) =>
        new(new EngineOptions { Seed = 3, ProductName = "P", Version = "V", UtcClock = clock ?? (() => s_utc) });

    private static IReadOnlyList<KeyValuePair<string, string>> Fields(string query) =>
        new FakeServer.Received("", query, null, "").Fields;

    [Fact]
    public void The_worked_example_comes_out_field_by_field_with_each_value_encoded()
    {
        using var culture = new CultureScope("en-US");
        using HeadlessHost host = NewHost();
        ZunoEvent.User = new ZunoUser();
        // The local time is set two hours ahead, so that swapped fields would be noticed: 09:05
        // must come out as UTC and 11:05 as local.
        var e = new ZunoEvent("CONFIG_LOADED", -1f, "", s_utc, s_utc.AddHours(2));

        string query = e.ToGetQueryString();

        // Compared only up to user_uid=, since the ids that follow are generated and not known in
        // advance.
        Assert.StartsWith(
            "game_name=P&game_version=V&event=CONFIG_LOADED&event_num_value=-1&comment=" +
            "&created_at_utc=2024-03-02%2009%3A05%3A03.250&created_at_local=2024-03-02%2011%3A05%3A03.250" +
            "&created_at=2024-03-02%2009%3A05%3A03.250&user_uid=",
            query);
        Assert.Equal(s_keys, Fields(query).Select(f => f.Key));
        // An empty value keeps its key, so the number of fields does not depend on the device.
        Assert.Contains("&os_version=&device_model=", query);
    }

    [Fact]
    public void An_event_reads_the_engine_clock_and_sends_its_utc_time_twice()
    {
        // One tick short of the new year: a millisecond has 10,000 ticks and 9,999 are added to
        // .999.
        using var culture = new CultureScope("en-US");
        using HeadlessHost host = NewHost(() => new DateTime(2025, 12, 31, 23, 59, 59, 999, DateTimeKind.Utc).AddTicks(9999));
        ZunoEvent.User = new ZunoUser();

        // ToDictionary throws on a repeated key, so this also shows that each field occurs once.
        var fields = Fields(new ZunoEvent("X", -1f, "").ToGetQueryString()).ToDictionary(f => f.Key, f => f.Value);

        // Milliseconds are cut, not rounded up into the next year.
        Assert.Equal("2025-12-31 23:59:59.999", fields["created_at_utc"]);
        Assert.Equal(fields["created_at_utc"], fields["created_at"]);
    }

    /// <summary>
    /// The expected texts have at most seven significant digits: a third gives 0.3333333, where a
    /// plain float ToString would give 0.33333334. The exponent form starts below 0.0001 and at
    /// 10,000,000. In German the decimal sign is a comma, which a server reading the value has to
    /// expect.
    /// </summary>
    [Theory]
    [InlineData("en-US", -1f, "-1")]
    [InlineData("en-US", 25f, "25")]
    [InlineData("en-US", 0.5f, "0.5")]
    [InlineData("en-US", 0.0001f, "0.0001")]
    [InlineData("en-US", 0.00001f, "1E-05")]
    [InlineData("en-US", 1234567f, "1234567")]
    [InlineData("en-US", 10000000f, "1E+07")]
    [InlineData("en-US", 1f / 3f, "0.3333333")]
    [InlineData("de-DE", 2.5f, "2,5")]
    public void The_value_is_written_in_the_general_form_of_the_current_culture(string cultureName, float value, string expected)
    {
        using var culture = new CultureScope(cultureName);
        using HeadlessHost host = NewHost();
        ZunoEvent.User = new ZunoUser();

        string query = new ZunoEvent("X", value, "", s_utc, s_utc).ToGetQueryString();

        // The expected text is encoded as in the query, so 1E+07 is looked for as 1E%2B07 and 2,5
        // as 2%2C5. The trailing &comment= makes sure the value ends there.
        Assert.Contains("&event_num_value=" + Uri.EscapeDataString(expected) + "&comment=", query);
    }

    /// <summary>
    /// The colon in the time stands for the culture's separator, hence the dots in Finnish, while
    /// the dashes stay. The Thai calendar counts 543 years more, so 2024 is written 2567.
    /// </summary>
    [Theory]
    [InlineData("en-US", "2024-03-02 09:05:03.250")]
    [InlineData("fi-FI", "2024-03-02 09.05.03.250")]
    [InlineData("th-TH", "2567-03-02 09:05:03.250")]
    public void Dates_follow_the_current_cultures_time_separator_and_calendar(string cultureName, string expected)
    {
        using var culture = new CultureScope(cultureName);
        using HeadlessHost host = NewHost();
        ZunoEvent.User = new ZunoUser();

        string query = new ZunoEvent("X", -1f, "", s_utc, s_utc).ToGetQueryString();

        Assert.Equal(expected, Fields(query).Single(f => f.Key == "created_at_local").Value);
    }

    [Fact]
    public void Values_that_would_forge_fields_are_encoded_and_decode_back_unchanged()
    {
        using var culture = new CultureScope("en-US");
        using HeadlessHost host = NewHost();
        ZunoEvent.User = new ZunoUser();
        // Holds a separator with a forged field, a plus, an already encoded blank and a non-ASCII
        // letter. The percent sign must itself be encoded, %20 becoming %2520, or it would decode
        // to a blank; é becomes its two UTF-8 bytes.
        const string nasty = "a&event=FORGED b=c+d%20/é?#";

        string query = new ZunoEvent("X", -1f, nasty, s_utc, s_utc).ToGetQueryString();

        Assert.Contains("&comment=a%26event%3DFORGED%20b%3Dc%2Bd%2520%2F%C3%A9%3F%23&created_at_utc=", query);
        IReadOnlyList<KeyValuePair<string, string>> fields = Fields(query);
        Assert.Equal(s_keys, fields.Select(f => f.Key));
        // Single fails if the comment has managed to add a second event field.
        Assert.Equal("X", fields.Single(f => f.Key == "event").Value);
        Assert.Equal(nasty, fields.Single(f => f.Key == "comment").Value);
        Assert.Equal(SystemInfo.deviceName, fields.Single(f => f.Key == "device_name").Value);
    }

    [Fact]
    public void The_idfa_is_the_device_identifier_until_the_advertising_identifier_arrives()
    {
        using HeadlessHost host = NewHost();
        ZunoEvent.User = new ZunoUser();
        // The same event is written out before and after the identifier arrives. The second query
        // differs, so idfa is read from the user when the query is built and not when the event is
        // created.
        var early = new ZunoEvent("X", -1f, "", s_utc, s_utc);

        string before = Fields(early.ToGetQueryString()).Single(f => f.Key == "idfa").Value;
        host.Step();
        string after = Fields(early.ToGetQueryString()).Single(f => f.Key == "idfa").Value;

        Assert.Equal(SystemInfo.deviceUniqueIdentifier, before);
        Assert.NotEqual(before, after);
        Assert.Equal(after, ZunoEvent.User.Idfa);
    }

    [Fact]
    public void With_tracking_disabled_the_advertising_identifier_is_logged_but_not_used()
    {
        // The sink is registered on the static Log, so the finally block has to remove it or later
        // tests would go on writing into this capture.
        var logs = new LogCapture();
        Log.AddSink(logs);
        try
        {
            using HeadlessHost host = NewHost();
            var user = new ZunoUser();

            user.OnAdvertisingIdentifier("ad-id", false, "denied");

            Assert.Equal(SystemInfo.deviceUniqueIdentifier, user.Idfa);
            Assert.Contains("ZunoGetIdfa RequestAdvertisingIdentifierAsync callback idfa ready = ad-id trackingEnabled False", logs.Messages);
            // The error text follows the prefix without a space, and the check expects exactly
            // that.
            Assert.Contains("ZunoGetIdfa RequestAdvertisingIdentifierAsyncdenied", logs.Errors);
        }
        finally
        {
            Log.RemoveSink(logs);
        }
    }

    [Fact]
    public void The_user_id_and_test_label_are_kept_across_runs_and_the_session_id_is_not()
    {
        using HeadlessHost host = NewHost();
        PlayerPrefs.SetString("ZUNO_user_uid", "");

        var first = new ZunoUser { AbTest = "B" };
        // Stands for the next run: nothing is assigned to it, so its id and test label can only
        // come from PlayerPrefs.
        var second = new ZunoUser();

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first.Uid);
        Assert.Equal(first.Uid, PlayerPrefs.GetString("ZUNO_user_uid"));
        Assert.Equal(first.Uid, second.Uid);
        Assert.NotEqual(first.SessionUid, second.SessionUid);
        Assert.Equal("B", PlayerPrefs.GetString("ZUNO_ABTEST"));
        Assert.EndsWith("&ab_test=B", second.ToGetQueryString());
    }
}
