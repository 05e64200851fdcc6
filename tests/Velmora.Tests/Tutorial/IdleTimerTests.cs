using Velmora.Tests.Driver;

namespace Velmora.Tests.Tutorial;

public class IdleTimerTests
{
    [Fact]
    public void The_idle_time_grows_in_steps_of_more_than_a_twentieth_of_a_second_and_stands_while_an_effect_runs()
    {
        using var d = new GameDriver();
        d.game.ReplaceIdleTimer(0);
        var seen = new List<float>();
        for (var f = 0; f < 60; f++)
        {
            d.Step();
            seen.Add(d.game.idleTimer.time);
        }
        var values = seen.Distinct().ToList();
        Assert.InRange(values[^1], 0.9f, 1.001f);
        // three frames of a sixtieth each make one step, so the idle check runs on one frame in three
        Assert.All(values.Zip(values.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.045f, 0.1f));
        Assert.InRange(values.Count, 19, 21);

        var effect = d.game.CreateEntity();
        effect.isCurrentEffect = true;
        var before = d.game.idleTimer.time;
        d.Steps(30);
        Assert.Equal(before, d.game.idleTimer.time);
    }
}
