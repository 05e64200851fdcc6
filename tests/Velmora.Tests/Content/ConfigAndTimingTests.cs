using Velmora.Engine;
using Xunit;

namespace Velmora.Tests.Content;

public class ConfigTests
{
    [Theory]
    [InlineData(1.3f, -10f, -12.4f)]
    [InlineData(1.0f, -10f, -10f)]
    [InlineData(0.8f, -10f, -10f)]
    [InlineData(1.05f, -10f, -10f)] // exactly the threshold as stored keeps the base value
    [InlineData(1.06f, -10f, -10.48f)]
    [InlineData(2f, -5f, -9f)]
    public void The_lowest_row_stretches_on_tall_screens(float ratio, float baseMaxY, float expected)
    {
        var contexts = new Contexts();
        contexts.refs.ReplaceAspectRatioRatio(ratio);
        var config = new Config { _maxY = baseMaxY, contexts = contexts };
        Assert.Equal(expected, config.maxY, 4);
    }

    [Fact]
    public void The_lowest_row_follows_the_ratio_at_every_read()
    {
        var contexts = new Contexts();
        contexts.refs.ReplaceAspectRatioRatio(1f);
        IConfig config = new Config { _maxY = -10f, _moveDuration = 0.3f, _isTrailer = true, contexts = contexts };
        Assert.Equal(-10f, config.maxY);
        contexts.refs.ReplaceAspectRatioRatio(1.3f);
        Assert.Equal(-12.4f, config.maxY, 4);
        Assert.Equal(0.3f, config.moveDuration);
        Assert.True(config.isTrailer);
    }

    [Fact]
    public void Palette_reads_its_colours()
    {
        IPalette palette = new Palette { _redBlast = Color.red, _greenBlast = Color.green };
        Assert.Equal((Color.red, Color.green), (palette.redBlast, palette.greenBlast));
    }
}

public class EffectsTimingsTests
{
    [Theory]
    [InlineData(typeof(DieEffect), false, 0.36f * 0.4f)]
    [InlineData(typeof(DieEffect), true, 0.36f * 0.3f)]
    [InlineData(typeof(SuckLifeFromAll), false, 1.6f)]
    [InlineData(typeof(HitHeroEffect), false, 0.72f)]
    [InlineData(typeof(GingerbreadDismountEffect), false, 0.08f)]
    [InlineData(typeof(SilentDieEffect), false, 0f)] // a subclass of a listed class is not listed
    [InlineData(typeof(UnlistedEffect), false, 0f)]
    [InlineData(typeof(UnlistedEffect), true, 0f)]
    public void Durations_are_looked_up_by_exact_class(Type effectClass, bool faster, float seconds)
    {
        Assert.Equal(seconds, EffectsTimings.GetTiming(effectClass, faster), 5);
    }

    [Fact]
    public void Faster_animation_makes_every_listed_duration_three_quarters()
    {
        Assert.Equal(75, EffectsTimings.map.Count);
        Assert.Equal(0.4f, EffectsTimings.DefaultTiming(false));
        Assert.Equal(0.3f, EffectsTimings.DefaultTiming(true));
        foreach (var multiplier in EffectsTimings.map.Values)
            Assert.Equal(multiplier * 0.3f, multiplier * 0.4f * 0.75f, 5);
    }

    [Fact]
    public void The_unit_follows_the_faster_animation_switch_at_every_read()
    {
        var faster = false;
        var previous = EffectsTimings.isDoubleTime;
        EffectsTimings.isDoubleTime = () => faster;
        try
        {
            var effect = new DieEffect();
            Assert.Equal(0.144f, EffectsTimings.GetTiming(effect), 5);
            faster = true;
            Assert.Equal(0.108f, EffectsTimings.GetTiming(effect), 5);
            Assert.Equal(0.3f, EffectsTimings.defaultTiming);
            Assert.Equal(0f, EffectsTimings.GetTiming(new SilentDieEffect()));
        }
        finally
        {
            EffectsTimings.isDoubleTime = previous;
        }
    }
}
