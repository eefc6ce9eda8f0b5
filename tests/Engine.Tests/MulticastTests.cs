/*
 * Pins down how engine events keep and run their handlers: a button's onClick through additions,
 * removals and changes made during a press, and an AsyncOperation's completed event around its
 * finish. The constructor starts a seeded runtime and Dispose resets it; xUnit builds a new
 * instance for each case, so each one gets its own start.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Scenes;
using Skyhaul.Engine.UI;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class MulticastTests : IDisposable
{
    public MulticastTests() => EngineRuntime.Start(new EngineOptions { Seed = 1 });

    public void Dispose() => EngineRuntime.Reset();

    [Theory]
    // Steps: +name adds a handler, -name removes one registration (the latest); then one press. Expected runs in order.
    [InlineData("+a +a", "a a")]
    [InlineData("+a +b +a -a", "a b")]
    [InlineData("+a -b", "a")]
    [InlineData("+a -a", "")]
    [InlineData("+b +a +b", "b a b")]
    public void Handlers_run_once_per_registration_in_order(string steps, string expected)
    {
        var runs = new List<string>();
        Action a = () => runs.Add("a");
        Action b = () => runs.Add("b");
        Button button = new GameObject("button").AddComponent<Button>();
        foreach (string step in steps.Split(' '))
        {
            Action h = step[1] == 'a' ? a : b;
            if (step[0] == '+')
            {
                button.onClick += h;
            }
            else
            {
                button.onClick -= h;
            }
        }

        button.Press();

        Assert.Equal(expected, string.Join(" ", runs));
    }

    [Fact]
    public void A_raise_runs_the_handlers_registered_when_it_began()
    {
        var runs = new List<string>();
        Button button = new GameObject("button").AddComponent<Button>();
        Action late = () => runs.Add("late");
        // Assigned in two steps because the handler has to refer to itself in order to remove
        // itself.
        Action first = null!;
        first = () =>
        {
            runs.Add("first");
            button.onClick -= first;
            button.onClick += late;
        };
        button.onClick += first;
        button.onClick += () => runs.Add("second");

        // The first press still runs "second" and leaves out "late", although "first" changes the
        // list midway. The next press sees the changed list: "second", then "late".
        button.Press();
        button.Press();

        Assert.Equal(new[] { "first", "second", "second", "late" }, runs);
    }

    [Fact]
    public void A_completion_handler_added_after_the_end_runs_at_once()
    {
        var op = new AsyncOperation();
        int runs = 0;
        op.completed += _ => runs++;
        op.Finish();
        // The repeated finish must add nothing: one run from the first finish and one from the
        // late handler make 2.
        op.Finish();
        op.completed += _ => runs++;

        Assert.Equal(2, runs);
    }
}
