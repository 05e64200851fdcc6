using Velmora.Solver;

namespace Velmora.Solver.Tests;

/// <summary>
/// Two positions the rules would play on differently never share a fingerprint, even where they differ only in
/// state with no board position: the lives of the cat, the phoenix and the mummy, the dead count, the rebirth
/// stack, the random stream, what an effect keeps of its last run.
/// </summary>
public class FingerprintTests
{
    static GameEntity Resource(RulesRun run, string name) =>
        run.game.GetEntities().Single(e => e.hasGameResource && e.gameResource.type.Name == name);

    static readonly Dictionary<string, Action<RulesRun>> Changes = new()
    {
        ["catLife"] = run => Resource(run, "catLife").ReplaceCounter(Resource(run, "catLife").counter.value + 1),
        ["phoenixLife"] = run => Resource(run, "phoenixLife").ReplaceCounter(Resource(run, "phoenixLife").counter.value + 1),
        ["mummyLife"] = run => Resource(run, "mummyLife").ReplaceCounter(Resource(run, "mummyLife").counter.value + 1),
        ["deathCount"] = run => Resource(run, "deathCount").ReplaceCounter(Resource(run, "deathCount").counter.value + 1),
        ["rebirthStack"] = run => run.game.ReplaceRebirthStack(new Stack<Card>([run.pack.cards["mummy"].Create()])),
        ["random"] = run => RandomService.game.Int(10),
        ["effect"] = run =>
        {
            // the hero's strike keeps its target for the run
            var effect = run.game.heroEntity!.ability.obj.triggerBindings.SelectMany(b => b.effects).OfType<TargetedEffect>().First();
            effect.lookupTarget = run.game.heroEntity;
        },
    };

    [Theory]
    [InlineData("catLife")]
    [InlineData("phoenixLife")]
    [InlineData("mummyLife")]
    [InlineData("deathCount")]
    [InlineData("rebirthStack")]
    [InlineData("random")]
    [InlineData("effect")]
    public void Positions_differing_only_off_the_board_are_told_apart(string what)
    {
        var (pack, level) = Fixtures.Level("puzzle_crypt_24");
        using var run = new RulesRun(pack);
        run.Load(level.asset, level.mode, 1);
        var before = Fingerprint.Of(run);
        Assert.Equal(before, Fingerprint.Of(run));
        Changes[what](run);
        Assert.NotEqual(before, Fingerprint.Of(run));
    }
}
