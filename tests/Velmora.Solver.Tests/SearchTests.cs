using Velmora.Solver;

namespace Velmora.Solver.Tests;

/// <summary>What one search costs and proves: its budget of positions, and what it keeps for the searches after it.</summary>
public class SearchTests
{
    static (ContentPack pack, LevelRef level) Unwinnable => Fixtures.Level(Fixtures.File("puzzle_unwinnable.json"), GameModes.Puzzle);

    /// <summary>
    /// The budget is the positions a search may try: one that needs exactly the budget proves there is no win, one
    /// position fewer proves nothing and says so.
    /// </summary>
    [Fact]
    public void A_budget_of_exactly_the_positions_a_proof_needs_proves_it_and_one_fewer_does_not()
    {
        var (pack, level) = Unwinnable;
        using var run = new RulesRun(pack);
        var full = Solver.SolveFully(run, level.asset, level.mode, 3);
        Assert.True(full.complete, full.Summary);
        Assert.Equal($"no win within 3 moves ({full.positions} positions searched: every line of that length was tried)", full.Summary);

        var exact = Solver.SolveFully(run, level.asset, level.mode, 3, maxPositions: full.positions);
        Assert.True(exact.complete, exact.Summary);
        Assert.Equal(full.positions, exact.positions);

        var cut = Solver.SolveFully(run, level.asset, level.mode, 3, maxPositions: full.positions - 1);
        Assert.False(cut.won);
        Assert.Empty(cut.line);
        Assert.False(cut.complete);
        Assert.Equal(full.positions - 1, cut.positions);
        Assert.Equal($"no win found within 3 moves ({cut.positions} positions searched; not a proof: the budget ran out or the search was not exact)",
            cut.Summary);

        // a search that is not exact proves nothing either
        var fast = Solver.SolveFully(run, level.asset, level.mode, 3, exact: false);
        Assert.False(fast.complete, fast.Summary);
    }

    /// <summary>
    /// The shortest line costs the search to the whole depth and the searches of the bounds below the line it finds,
    /// no more: a budget of exactly those positions proves it the shortest, whether the line first found is the
    /// shortest (the fixture's two moves) or a shorter one is found below it (the detour's six, then four).
    /// </summary>
    [Theory]
    [InlineData("puzzle_fixture.json", 2, 2)]
    [InlineData("puzzle_detour.json", 6, 4)]
    public void A_budget_of_exactly_the_positions_the_shortest_needs_proves_it(string file, int first, int shortest)
    {
        var (pack, level) = Fixtures.Level(Fixtures.File(file));
        using var run = new RulesRun(pack);
        var search = new Search(run, new Line(level.asset, level.mode, 1));
        Assert.Equal(first, search.Within(8)!.Count);
        for (var bound = 1; bound < shortest; bound++) Assert.Null(search.Within(bound));
        if (shortest < first) Assert.Equal(shortest, search.Within(shortest)!.Count);

        var exact = Solver.Shortest(run, level.asset, level.mode, 8, maxPositions: search.positions);
        Assert.True(exact.shortest, exact.Summary);
        Assert.Equal((shortest, search.positions), (exact.line.Count, exact.positions));
    }

    /// <summary>
    /// The detour's first line found is six moves; when the budget runs out before the bounds below it are searched,
    /// that line stands, not called the shortest, and the survey, which needs the proof, names the budget.
    /// </summary>
    [Fact]
    public void A_line_found_before_the_budget_runs_out_stands_unproven()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_detour.json"));
        using var run = new RulesRun(pack);
        var first = Solver.SolveFully(run, level.asset, level.mode, 8);
        Assert.Equal(6, first.line.Count);

        var cut = Solver.Shortest(run, level.asset, level.mode, 8, maxPositions: first.positions);
        Assert.True(cut.won, cut.Summary);
        Assert.Equal(first.line, cut.line);
        Assert.False(cut.shortest);
        Assert.Equal($"won in 6 moves ({first.positions} positions searched)", cut.Summary);

        var e = Assert.Throws<InputException>(() => Survey.Of(run, level, maxPositions: first.positions, longest: 8));
        Assert.Equal($"{level.name}: the budget of {first.positions} positions ran out before the line of 6 moves found was proven the shortest (--positions)",
            e.Message);
        Assert.Equal(4, Solver.Shortest(run, level.asset, level.mode, 8).line.Count);
    }

    /// <summary>
    /// What the look-ahead makes of a position, from what is face up: four a point of the hero's energy, less a point
    /// a rank of the open cards to clear, and fifty less when no move is left.
    /// </summary>
    [Theory]
    [InlineData("puzzle_fixture.json", 0, 4 * 99 - 12)]
    [InlineData("puzzle_unwinnable.json", 0, 4 * 99 - 10)]
    [InlineData("puzzle_unwinnable.json", 1, 4 * 99 - 2 - 50)]
    public void A_position_is_worth_the_energy_against_what_is_left_to_clear(string file, int moves, double worth)
    {
        var (pack, level) = Fixtures.Level(Fixtures.File(file), GameModes.Puzzle);
        using var run = new RulesRun(pack);
        var careful = Solver.PlayVisible(run, level.asset, level.mode, 1, lookAhead: false);
        new Line(level.asset, level.mode, 1, careful.line.Take(moves)).Restore(run);
        Assert.Equal(worth, Solver.Value(run));
    }

    /// <summary>A search one move deep tries each legal first move once.</summary>
    [Fact]
    public void A_search_one_move_deep_tries_each_first_move_once()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_fixture.json"));
        using var run = new RulesRun(pack);
        run.Load(level.asset, level.mode, 1);
        var firsts = Play.LegalMoves(run).Count;
        var result = Solver.SolveFully(run, level.asset, level.mode, 1);
        Assert.False(result.won);
        Assert.Equal(firsts, result.positions);
    }

    /// <summary>
    /// What a search proves of a position is kept: the same bound, or a lower one, is answered again without a move
    /// tried; once every line from a position is proven to end, no bound searches it again. Positions whose lines all
    /// end make their parent's lines end too.
    /// </summary>
    [Fact]
    public void What_a_search_proves_is_kept_for_the_searches_after_it()
    {
        var (pack, level) = Unwinnable;
        using var run = new RulesRun(pack);
        var search = new Search(run, new Line(level.asset, level.mode, 1));
        Assert.Null(search.Within(2));
        var two = search.positions;
        Assert.Null(search.Within(2));
        Assert.Null(search.Within(1));
        Assert.Equal(two, search.positions);

        // every line of the level ends within three moves: searched below each first move, then from the root
        var again = new Search(run, new Line(level.asset, level.mode, 1));
        var firsts = again.RootMoves();
        foreach (var m in firsts) Assert.Null(again.WithinAfter(m, 3));
        var below = again.positions;
        Assert.Null(again.Within(13));
        Assert.Equal(below + firsts.Count, again.positions);
        Assert.Null(again.Within(40));
        Assert.Equal(below + firsts.Count, again.positions);
        Assert.True(again.proves);
    }

    /// <summary>
    /// Iterative deepening on one search: a bound below the shortest win proves only that bound, and the next bound
    /// finds the win, with a move tried below every first move it did not try before.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bound_below_the_shortest_win_proves_only_that_bound(bool exact)
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_fixture.json"));
        using var run = new RulesRun(pack);
        var search = new Search(run, new Line(level.asset, level.mode, 1), exact: exact);
        var firsts = search.RootMoves().Count;
        Assert.Null(search.Within(1));
        Assert.Equal(exact, search.proves);
        Assert.Equal(firsts, search.positions);
        Assert.Equal(["bear@0,0 > knight@2,0", "fox@3,0 > toad@1,0"], search.Within(2)!.Select(m => m.ToString()));
    }

    /// <summary>
    /// Below a root of its own (here a position waiting for a pick), a search counts its bound and returns its line
    /// from that root: the pick and the two drops after it win within three moves, and not within two.
    /// </summary>
    [Fact]
    public void A_search_below_a_root_counts_and_returns_the_moves_from_that_root()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_choice.json"));
        using var run = new RulesRun(pack);
        var root = new Line(level.asset, level.mode, 1, [Move.Parse("page@0,0 > toad@3,0", out _)!]);
        var search = new Search(run, root);
        var pick = Move.Parse("choose toad@3,0", out _)!;
        Assert.Null(search.WithinAfter(pick, 2));
        Assert.Equal(["choose toad@3,0", "imp@2,0 > toad@4,0", "page@1,0 > toad@4,0"], search.WithinAfter(pick, 3)!.Select(m => m.ToString()));
        Assert.Equal(3, Solver.SolveFrom(run, root, 3).line.Count);
        Assert.False(Solver.SolveFrom(run, root, 2).won);
    }

    /// <summary>
    /// Once the budget has run out a search answers nothing more, not even for a line that has already won, and tries
    /// no more positions.
    /// </summary>
    [Fact]
    public void A_search_whose_budget_ran_out_searches_no_more()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_fixture.json"));
        using var run = new RulesRun(pack);
        var root = new Line(level.asset, level.mode, 1);
        var search = new Search(run, root, maxPositions: 1);
        Assert.Null(search.Within(4));
        Assert.True(search.budgetCut);
        Assert.False(search.proves);
        Assert.Equal(1, search.positions);

        var won = root.With(Move.Parse("bear@0,0 > knight@2,0", out _)!).With(Move.Parse("fox@3,0 > toad@1,0", out _)!);
        Assert.Null(search.Within(won, 4));
        Assert.Null(search.Within(4));
        Assert.Equal(1, search.positions);
    }

    /// <summary>A search from a line with a move the board refuses names the move by its number in the line.</summary>
    [Fact]
    public void A_search_below_an_illegal_move_names_it()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_fixture.json"));
        using var run = new RulesRun(pack);
        var root = new Line(level.asset, level.mode, 1);
        var search = new Search(run, root);
        var first = Move.Parse("bear@0,0 > knight@2,0", out _)!;
        var e = Assert.Throws<IllegalMoveException>(() => search.Within(root.With(first).With(first), 3));
        Assert.Equal("move 2: 'bear@0,0 > knight@2,0' is not a legal move here", e.Message);
        // a move written near a place stands for the legal move there, and the line found holds the legal one
        var legal = search.RootMoves()[0];
        Assert.Equal("bear@0,0 > knight@2,0", legal.ToString());
        var found = search.WithinAfter(Move.Parse("bear@0.005,0 > knight@2,0", out _)!, 2)!;
        Assert.Equal(["bear@0,0 > knight@2,0", "fox@3,0 > toad@1,0"], found.Select(m => m.ToString()));
        Assert.Equal(legal, found[0]);
    }

    /// <summary>
    /// What the command prints of a search: a line found (the shortest only when every shorter one was tried), and a
    /// fast search, which proves nothing, never claims the shortest.
    /// </summary>
    [Fact]
    public void A_line_is_called_the_shortest_only_when_proven()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_fixture.json"));
        using var run = new RulesRun(pack);
        var first = Solver.SolveFully(run, level.asset, level.mode, 4);
        Assert.Equal($"won in 2 moves ({first.positions} positions searched)", first.Summary);
        Assert.False(first.shortest);

        var shortest = Solver.Shortest(run, level.asset, level.mode, 4);
        Assert.True(shortest.shortest);
        Assert.Equal($"won in 2 moves, the shortest (every shorter line was tried) ({shortest.positions} positions searched)", shortest.Summary);

        var fast = Solver.Shortest(run, level.asset, level.mode, 4, exact: false);
        Assert.True(fast.won, fast.Summary);
        Assert.False(fast.shortest);
        Assert.False(fast.complete);
    }
}

/// <summary>A line replayed, and a move the board refuses.</summary>
public class LineTests
{
    /// <summary>
    /// An illegal move of a line is named by its number in the line, with the legal moves of the board where it was
    /// tried (the first six and a mark for more), or that none is left once the game is over.
    /// </summary>
    [Fact]
    public void An_illegal_move_names_its_number_and_the_legal_moves()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_fixture.json"));
        using var run = new RulesRun(pack);
        var bad = Move.Parse("fox@3,0 > fox@3,0", out _)!;
        var e = Assert.Throws<IllegalMoveException>(() => new Line(level.asset, level.mode, 1, [bad]).Restore(run));
        Assert.Equal("move 1: 'fox@3,0 > fox@3,0' is not a legal move here (legal: bear@0,0 > knight@2,0; bear@0,0 > toad@1,0; "
            + "fox@3,0 > knight@2,0; fox@3,0 > toad@1,0; knight@2,0 > bear@0,0; knight@2,0 > fox@3,0; ...)", e.Message);

        // exactly six legal moves: all of them, with no mark for more
        var (six, unwinnable) = Fixtures.Level(Fixtures.File("puzzle_unwinnable.json"), GameModes.Puzzle);
        using (var other = new RulesRun(six))
        {
            e = Assert.Throws<IllegalMoveException>(() => new Line(unwinnable.asset, unwinnable.mode, 1, [bad]).Restore(other));
            Assert.Equal("move 1: 'fox@3,0 > fox@3,0' is not a legal move here (legal: bear@1,0 > knight@3,0; bear@1,0 > toad@2,0; "
                + "knight@3,0 > bear@1,0; knight@3,0 > toad@2,0; toad@2,0 > bear@1,0; toad@2,0 > knight@3,0)", e.Message);
        }

        var won = StoredLine.Read(level.lineFile).moves;
        e = Assert.Throws<IllegalMoveException>(() => new Line(level.asset, level.mode, 1, [.. won, won[0]]).Restore(run));
        Assert.Equal($"move 3: '{won[0]}' is not a legal move here (no move is legal)", e.Message);
    }
}
