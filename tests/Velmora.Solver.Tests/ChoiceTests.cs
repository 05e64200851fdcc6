namespace Velmora.Solver.Tests;

/// <summary>
/// A Puzzle level whose only wins pass through a pick: after the first fight the imp's shot is the player's to aim,
/// at the page or at either toad, and the shot at the page leaves a level that can no longer be won.
/// </summary>
public class ChoiceTests
{
    const string FirstMove = "page@0,0 > toad@3,0";

    static Move Read(string text) => Move.Parse(text, out _)!;

    [Fact]
    public void A_stored_line_through_a_pick_replays_to_a_victory()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_choice.json"));
        var line = StoredLine.Read(level.lineFile);
        Assert.Contains(line.moves, m => m.kind == MoveKind.Choose);
        using var run = new RulesRun(pack);
        Assert.Null(line.Check(run, level, level.lineFile));
    }

    // the pick, and whether the level can still be won after it
    [Theory]
    [InlineData("choose toad@3,0", true)]
    [InlineData("choose toad@4,0", true)]
    [InlineData("choose page@1,0", false)]
    public void After_a_pick_the_game_plays_on_and_a_wrong_pick_loses(string pick, bool wins)
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_choice.json"));
        using var run = new RulesRun(pack);
        var line = new Line(level.asset, level.mode, 1, [Read(FirstMove)]);
        line.Restore(run);
        Assert.True(run.awaitingChoice);
        Assert.Equal(["choose page@1,0", "choose toad@3,0", "choose toad@4,0"], Play.LegalMoves(run).Select(m => m.ToString()));

        line = line.With(Read(pick));
        line.Restore(run);
        // the shot is over and the board waits for the next drop, not for a pick
        Assert.False(run.awaitingChoice);
        Assert.True(run.input.isAllowInput);
        Assert.NotEmpty(Play.LegalMoves(run));
        Assert.DoesNotContain(Play.LegalMoves(run), m => m.kind == MoveKind.Choose);

        var result = Solver.SolveFrom(run, line, 6);
        Assert.Equal(wins, result.won);
        if (!wins) Assert.True(result.complete, result.Summary);
    }

    /// <summary>
    /// The beetle's fight lifts it off two face-down deer and the moth it beats lands where the player picks: a pick
    /// names the card by its place as well as its name, and the moth stands on the deer picked. Until it lands, the
    /// deer count as hidden cards in what the position is worth.
    /// </summary>
    [Theory]
    [InlineData("choose deer@0.5,0", "deer@1.5,0 > moth@0.5,-0.33", "moth@0.5,-0.33 > deer@1.5,0")]
    [InlineData("choose deer@1.5,0", "deer@0.5,0 > moth@1.5,-0.33", "moth@1.5,-0.33 > deer@0.5,0")]
    public void A_pick_between_face_down_cards_of_one_name_takes_the_one_at_its_place(string pick, string drop, string back)
    {
        const string level = """
            {"chapter": "02_thicket", "board": "meadow", "slots": [
              {"position": [0.5, 0], "type": "Card", "cardAsset": "deer"},
              {"position": [1.5, 0], "type": "Card", "cardAsset": "deer"},
              {"position": [3.5, 0], "type": "Card", "cardAsset": "moth"},
              {"position": [1, 0.5], "type": "Card", "cardAsset": "beetle"}]}
            """;
        Fixtures.WithPuzzleFile(level, (_, pack, found) =>
        {
            using var run = new RulesRun(pack);
            run.Load(found.asset, found.mode, 1);
            Play.Apply(run, Read("beetle@1,-0.5 > moth@3.5,0"));
            Assert.Equal(["choose deer@0.5,0", "choose deer@1.5,0"], Play.LegalMoves(run).Select(m => m.ToString()));
            // until the moth lands the deer lie face down: the worth counts two cards hidden and the moth's rank open
            Assert.Equal(4 * 99 - 1 - 2 * 2, Solver.Value(run));
            Play.Apply(run, Read(pick));
            Assert.Equal([drop, back], Play.LegalMoves(run).Select(m => m.ToString()));
        });
    }

    [Fact]
    public void The_search_finds_the_win_through_the_pick()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_choice.json"));
        using var run = new RulesRun(pack);
        var result = Solver.SolveFully(run, level.asset, level.mode, 8);
        Assert.True(result.won, result.Summary);
        Assert.Contains(result.line, m => m.kind == MoveKind.Choose);
    }
}
