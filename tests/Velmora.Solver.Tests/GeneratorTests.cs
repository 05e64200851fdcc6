using System.Text.Json;
using Velmora.Solver;

namespace Velmora.Solver.Tests;

public class GeneratorTests
{
    [Fact]
    public void A_generated_puzzle_is_ordinary_level_json_whose_winning_line_replays_to_a_victory()
    {
        var request = new GeneratorRequest(GameModes.Puzzle, ["bear", "toad", "knight", "fox", "elk", "guard"], width: 4, rows: 1,
            difficulty: 2, uniqueFirstMove: false, chapter: "01_generated", board: "meadow", seed: 3, tries: 12);
        var level = Velmora.Solver.Generator.Generate(Fixtures.Pack, request, maxDepth: 6, seeds: 1);
        Assert.NotNull(level);
        Assert.True(level.line!.moves.Count >= 2, level.evidence);

        Fixtures.WithPuzzleFile(level.json, (file, pack, found) =>
        {
            using var run = new RulesRun(pack);
            Assert.Null(level.line.Check(run, found, file));
        });
    }

    static GeneratorRequest Request(int seed, int tries, int difficulty = 3, int width = 4, int rows = 1, bool unique = false) =>
        new(GameModes.Puzzle, ["bear", "toad", "knight", "fox", "elk", "guard"], width, rows, difficulty, unique, "01_generated", "meadow", seed, tries);

    /// <summary>
    /// A level is kept only when its shortest winning line is proven at least as long as asked. With seed 1 the fifth
    /// proposal's first line found is three moves, but two win: it is passed over. With seed 2 the fifth is three
    /// moves at the shortest, proven so again on the level as written.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_puzzle_is_kept_only_when_its_proven_shortest_line_is_as_long_as_asked(int seed, bool kept)
    {
        var level = Velmora.Solver.Generator.Generate(Fixtures.Pack, Request(seed, tries: 5), maxDepth: 6, seeds: 1);
        Assert.Equal(kept, level != null);
        if (level == null) return;

        Fixtures.WithPuzzleFile(level.json, (_, pack, found) =>
        {
            using var run = new RulesRun(pack);
            var shortest = Velmora.Solver.Solver.Shortest(run, found.asset, found.mode, 6);
            Assert.True(shortest.shortest, shortest.Summary);
            Assert.Equal(3, shortest.line.Count);
            Assert.Equal(3, level.line!.moves.Count);
        });
    }

    /// <summary>Every width the generator takes, with every row count up to it, makes levels the pack's checks take.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_width_and_row_count_taken_makes_a_level_the_pack_takes(int width)
    {
        for (var rows = 1; rows <= width; rows++)
        {
            var expected = Enumerable.Range(0, rows).Sum(r => width - r);
            Fixtures.WithPuzzleFile(Velmora.Solver.Generator.LevelJson(Request(1, 1, width: width, rows: rows), new Random(1)),
                (_, _, level) => Assert.Equal(expected, level.asset.slots.Count));
        }
    }

    /// <summary>An option the generator cannot meet is refused before the first proposal, in one line naming it.</summary>
    [Theory]
    [InlineData("--width 6", "--width 6")]
    [InlineData("--width 1", "--width 1")]
    [InlineData("--rows 5", "--rows 5")]
    [InlineData("--widht 5", "no option --widht")]
    [InlineData("--difficulty 9", "--difficulty 9")]
    [InlineData("--board nowhere", "no board named 'nowhere'")]
    [InlineData("--cards bear,griffon", "no card named 'griffon'")]
    [InlineData("--mode saga --unique-first", "--unique-first")]
    [InlineData("--mode saga --difficulty 2", "--difficulty 2")]
    public void A_request_it_cannot_meet_is_refused_at_the_start(string options, string named)
    {
        var args = new List<string> { "generate", "--mode", "puzzle", "--cards", "bear,toad,knight" };
        args.AddRange(options.Split(' '));
        args.AddRange(["--out", Path.Combine(Path.GetTempPath(), "velmora-never-" + Guid.NewGuid().ToString("N") + ".json")]);
        var (code, _, error) = Fixtures.RunCli(args.ToArray());
        Assert.Equal(1, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line);
    }

    static readonly string[] Six = ["bear", "toad", "knight", "fox", "elk", "guard"];

    /// <summary>A pack of a few cards and one board, enough for the request's checks, with its lowest row at <paramref name="maxY"/>.</summary>
    static ContentPack SmallPack(float? maxY = -6)
    {
        var pack = new ContentPack { config = maxY is { } y ? new Config { _maxY = y } : null! };
        foreach (var c in Six) pack.cards[c] = new CardAsset { name = c };
        pack.boards["meadow"] = new BoardAsset { name = "meadow" };
        return pack;
    }

    static GeneratorRequest Asked(GameModes mode = GameModes.Puzzle, string[]? cards = null, int width = 3, int rows = 2, double difficulty = 3,
        bool unique = false, string chapter = "01_generated", string board = "meadow", int seed = 1, int tries = 1) =>
        new(mode, cards ?? Six, width, rows, difficulty, unique, chapter, board, seed, tries);

    /// <summary>A request from words: "mode=saga difficulty=0.5 unique" changes those of <see cref="Asked"/> ('~' is a space).</summary>
    static GeneratorRequest Spec(string spec)
    {
        var r = Asked();
        foreach (var word in spec.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = word.IndexOf('=') is var at and >= 0 ? (word[..at], word[(at + 1)..].Replace('~', ' ')) : (word, "");
            r = key switch
            {
                "mode" => r with { mode = Enum.Parse<GameModes>(value, true) },
                "cards" => r with { cards = value.Split(',', StringSplitOptions.RemoveEmptyEntries) },
                "width" => r with { width = int.Parse(value) },
                "rows" => r with { rows = int.Parse(value) },
                "difficulty" => r with { difficulty = double.Parse(value, System.Globalization.CultureInfo.InvariantCulture) },
                "unique" => r with { uniqueFirstMove = true },
                "chapter" => r with { chapter = value },
                "board" => r with { board = value },
                "tries" => r with { tries = int.Parse(value) },
                _ => throw new ArgumentException(word),
            };
        }

        return r;
    }

    /// <summary>Each option the generator cannot meet is named in its own line; the bounds themselves are taken.</summary>
    [Theory]
    [InlineData("mode=endless", "--mode: the generator makes Puzzle and Saga levels")]
    [InlineData("cards=", "--cards: name at least one card")]
    [InlineData("cards=bear,griffon", "--cards: no card named 'griffon'")]
    [InlineData("width=1 rows=1", "--width 1: expected a whole number from 2 to 5 (the board has 5 columns)")]
    [InlineData("width=6", "--width 6: expected a whole number from 2 to 5 (the board has 5 columns)")]
    [InlineData("rows=0", "--rows 0: expected a whole number from 1 to the width (3)")]
    [InlineData("rows=4", "--rows 4: expected a whole number from 1 to the width (3)")]
    [InlineData("board=nowhere", "--board: no board named 'nowhere'")]
    [InlineData("chapter=", "--chapter: name the chapter")]
    [InlineData("chapter=~~", "--chapter: name the chapter")]
    [InlineData("tries=0", "--tries 0: expected a whole number of at least 1")]
    [InlineData("difficulty=0.5", "--difficulty 0.5: a Puzzle's shortest winning line is searched up to --depth 6: expected from 1 to 6")]
    [InlineData("difficulty=7", "--difficulty 7: a Puzzle's shortest winning line is searched up to --depth 6: expected from 1 to 6")]
    [InlineData("mode=saga difficulty=-0.1", "--difficulty -0.1: a Saga level's win rate is from 0 to 1")]
    [InlineData("mode=saga difficulty=1.1", "--difficulty 1.1: a Saga level's win rate is from 0 to 1")]
    [InlineData("mode=saga difficulty=0.5 unique", "--unique-first: only a Puzzle level has one winning first move (Saga levels draw their cards)")]
    [InlineData("width=2 rows=1", null)]
    [InlineData("width=5 rows=5", null)]
    [InlineData("rows=1", null)]
    [InlineData("rows=3", null)]
    [InlineData("difficulty=1", null)]
    [InlineData("difficulty=6", null)]
    [InlineData("unique", null)]
    [InlineData("cards=bear", null)]
    [InlineData("mode=saga difficulty=0", null)]
    [InlineData("mode=saga difficulty=1", null)]
    [InlineData("chapter=x tries=1", null)]
    public void Each_option_it_cannot_meet_is_named_with_what_it_takes(string request, string? problem) =>
        Assert.Equal(problem, Spec(request).Problem(SmallPack(), maxDepth: 6));

    /// <summary>Rows half a card apart must not stand above the lowest row the pack lets a card stand on.</summary>
    [Theory]
    [InlineData(-1f, 3, null)]
    [InlineData(-1f, 4, "--rows 4: the top row would stand below the lowest row a card may stand on (1)")]
    [InlineData(-0.5f, 3, "--rows 3: the top row would stand below the lowest row a card may stand on (0.5)")]
    [InlineData(null, 5, null)]
    public void The_rows_must_fit_above_the_lowest_row_of_the_pack(float? maxY, int rows, string? problem) =>
        Assert.Equal(problem, Asked(width: 5, rows: rows).Problem(SmallPack(maxY), maxDepth: 6));

    /// <summary>A pyramid centred on the five columns: blanks below, the set's cards on top, a deck of at least four of them.</summary>
    [Theory]
    [InlineData(2, 1, "1.5,0 2.5,0", "")]
    [InlineData(3, 2, "1.5,0.5 2.5,0.5", "1,0 2,0 3,0")]
    [InlineData(3, 3, "2,1", "1,0 2,0 3,0 1.5,0.5 2.5,0.5")]
    [InlineData(5, 2, "0.5,0.5 1.5,0.5 2.5,0.5 3.5,0.5", "0,0 1,0 2,0 3,0 4,0")]
    public void A_pyramid_stands_centred_with_blanks_below_and_the_sets_cards_on_top(int width, int rows, string cards, string blanks)
    {
        var request = Asked(cards: ["bear", "toad"], width: width, rows: rows);
        var json = Generator.LevelJson(request, new Random(5));
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        Assert.Equal("01_generated", root.GetProperty("chapter").GetString());
        Assert.Equal("meadow", root.GetProperty("board").GetString());
        var deck = root.GetProperty("levelDeck").EnumerateArray().Select(c => c.GetString()).ToList();
        Assert.Equal(4, deck.Count);
        Assert.All(deck, c => Assert.Contains(c, request.cards));
        var slots = root.GetProperty("slots").EnumerateArray().ToList();
        string At(JsonElement s) => string.Join(",", s.GetProperty("position").EnumerateArray().Select(v => v.GetDouble().ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(blanks, string.Join(" ", slots.Where(s => s.GetProperty("type").GetString() == "Blank").Select(At)));
        var top = slots.Where(s => s.GetProperty("type").GetString() == "Card").ToList();
        Assert.Equal(cards, string.Join(" ", top.Select(At)));
        Assert.All(top, s => Assert.Contains(s.GetProperty("cardAsset").GetString(), request.cards));
        Assert.Equal(json, Generator.LevelJson(request, new Random(5)));
    }

    [Fact]
    public void A_deck_holds_a_card_for_each_of_a_large_set_and_draws_them_by_the_seed()
    {
        var request = Asked(width: 2, rows: 1);
        var levels = Enumerable.Range(0, 8).Select(s => JsonDocument.Parse(Generator.LevelJson(request, new Random(s)))).ToList();
        Assert.All(levels, l => Assert.Equal(Six.Length, l.RootElement.GetProperty("levelDeck").GetArrayLength()));
        // the cards are drawn, not dealt in the set's order
        Assert.True(levels.Select(l => l.RootElement.GetProperty("levelDeck").ToString()).Distinct().Count() > 1);
        Assert.True(levels.Select(l => l.RootElement.GetProperty("slots").ToString()).Distinct().Count() > 1);
    }

    /// <summary>
    /// Seed 1 makes a pyramid of two cards over three blanks (every card from the six) won in four moves at the
    /// shortest, from either first move: a small level whose search takes some thirty positions.
    /// </summary>
    static GeneratorRequest Small(int difficulty, bool unique = false, GameModes mode = GameModes.Puzzle, double rate = 0, int tries = 1) =>
        Asked(mode, width: 3, rows: 2, difficulty: mode == GameModes.Puzzle ? difficulty : rate, unique: unique,
            chapter: mode == GameModes.Puzzle ? "01_generated" : "01_meadow", tries: tries);

    static (GeneratedLevel? level, GeneratorTally tally, List<string> heard) Run(GeneratorRequest r, int maxPositions = 200_000, int seeds = 1)
    {
        var tally = new GeneratorTally();
        var heard = new List<string>();
        var level = Generator.Generate(Fixtures.Pack, r, maxDepth: 6, seeds, heard.Add, maxPositions, tally);
        return (level, tally, heard);
    }

    static string Counts(GeneratorTally t) =>
        $"{t.proposals} proposals, {t.noWin} no win, {t.tooShort} too short, {t.unproven} unproven, {t.severalFirstMoves} several, {t.missedRate} missed";

    /// <summary>The kept level is the proposal as written, its line the proven shortest even when less was asked.</summary>
    [Theory]
    [InlineData(4)]
    [InlineData(2)]
    public void A_small_puzzle_is_kept_with_its_proven_shortest_line(int difficulty)
    {
        var request = Small(difficulty);
        var (level, tally, heard) = Run(request);
        Assert.NotNull(level);
        Assert.Equal("generated_puzzle_1_0", level.name);
        Assert.Equal(Generator.LevelJson(request, new Random(1)), level.json);
        Assert.StartsWith("the shortest winning line is 4 moves (", level.evidence);
        Assert.EndsWith(" positions searched)", level.evidence);
        Assert.Equal(["generated_puzzle_1_0: " + level.evidence], heard);
        Assert.Equal("1 proposals, 0 no win, 0 too short, 0 unproven, 0 several, 0 missed", Counts(tally));
        Assert.Equal(1, level.line!.seed);
        Assert.Equal(4, level.line.moves.Count);
        Fixtures.WithPuzzleFile(level.json, (file, pack, found) =>
        {
            using var run = new RulesRun(pack);
            Assert.Null(level.line.Check(run, found, file));
            Assert.False(Velmora.Solver.Solver.Shortest(run, found.asset, found.mode, 3).won);
        });
    }

    /// <summary>
    /// Seed 2 of four cards over three blanks is first found won in five moves, though four win: the bounds from the
    /// asked length up are searched for the shortest, and a single search below the asked length shows it too short.
    /// </summary>
    [Theory]
    [InlineData(4, "the shortest winning line is 4 moves (")]
    [InlineData(3, "the shortest winning line is 4 moves (")]
    [InlineData(5, "won in 4 moves, fewer than 5")]
    public void The_shortest_line_is_found_below_a_longer_one_found_first(int difficulty, string why)
    {
        var (level, _, heard) = Run(Asked(width: 4, rows: 2, difficulty: difficulty, seed: 2));
        Assert.StartsWith("generated_puzzle_2_0: " + why, Assert.Single(heard));
        Assert.Equal(difficulty < 5, level != null);
        if (level != null) Assert.Equal(4, level.line!.moves.Count);
    }

    /// <summary>Each reason a proposal is passed over is said of it as it is heard, and counted.</summary>
    [Theory]
    [InlineData(5, false, 200_000, "won in 4 moves, fewer than 5", "1 proposals, 0 no win, 1 too short, 0 unproven, 0 several, 0 missed")]
    [InlineData(3, true, 200_000, "the shortest winning line is 4 moves, and another first move wins too",
        "1 proposals, 0 no win, 0 too short, 0 unproven, 1 several, 0 missed")]
    [InlineData(4, true, 25, "the shortest winning line is 4 moves; the other first moves were not all proven to lose (the budget of 25 positions ran out)",
        "1 proposals, 0 no win, 0 too short, 1 unproven, 0 several, 0 missed")]
    [InlineData(4, false, 5, "won in 4 moves, not proven the shortest (the budget of 5 positions ran out)",
        "1 proposals, 0 no win, 0 too short, 1 unproven, 0 several, 0 missed")]
    [InlineData(2, false, 29, "won in 4 moves, not proven the shortest (the budget of 29 positions ran out)",
        "1 proposals, 0 no win, 0 too short, 1 unproven, 0 several, 0 missed")]
    [InlineData(3, false, 27, "won in 4 moves, not proven the shortest (the budget of 27 positions ran out)",
        "1 proposals, 0 no win, 0 too short, 1 unproven, 0 several, 0 missed")]
    public void A_puzzle_passed_over_is_told_why(int difficulty, bool unique, int maxPositions, string why, string counts)
    {
        var (level, tally, heard) = Run(Small(difficulty, unique), maxPositions);
        Assert.Null(level);
        Assert.Equal(["generated_puzzle_1_0: " + why], heard);
        Assert.Equal(counts, Counts(tally));
    }

    /// <summary>A proposal that cannot be won is passed over as such only when the search proves it.</summary>
    [Theory]
    [InlineData(200_000, "no win within 6 moves (", "1 proposals, 1 no win, 0 too short, 0 unproven, 0 several, 0 missed")]
    [InlineData(2, "no win found before the budget of 2 positions ran out", "1 proposals, 0 no win, 0 too short, 1 unproven, 0 several, 0 missed")]
    public void A_puzzle_that_cannot_be_won_is_said_so_once_proven(int maxPositions, string why, string counts)
    {
        var (level, tally, heard) = Run(Asked(cards: ["bear", "toad", "knight"], width: 3, rows: 1, difficulty: 2, seed: 3), maxPositions);
        Assert.Null(level);
        Assert.StartsWith("generated_puzzle_3_0: " + why, Assert.Single(heard));
        Assert.Equal(counts, Counts(tally));
    }

    /// <summary>
    /// Seed 3 of three cards in a row makes one that cannot be won, then one won in two moves: the second is kept,
    /// named by its try, and read in the pack copy in place of the first.
    /// </summary>
    [Fact]
    public void Proposals_go_on_after_one_that_cannot_be_won_until_one_is_kept()
    {
        var request = Asked(cards: ["bear", "toad", "knight"], width: 3, rows: 1, difficulty: 2, seed: 3, tries: 3);
        var (level, tally, heard) = Run(request);
        Assert.NotNull(level);
        Assert.Equal("generated_puzzle_3_1", level.name);
        Assert.Equal(2, heard.Count);
        Assert.StartsWith("generated_puzzle_3_0: no win within 6 moves (", heard[0]);
        Assert.EndsWith(" positions searched)", heard[0]);
        Assert.Equal("generated_puzzle_3_1: " + level.evidence, heard[1]);
        Assert.Equal("2 proposals, 1 no win, 0 too short, 0 unproven, 0 several, 0 missed", Counts(tally));
        var random = new Random(3);
        Generator.LevelJson(request, random);
        Assert.Equal(Generator.LevelJson(request, random), level.json);
        Assert.Equal(2, level.line!.moves.Count);
    }

    /// <summary>A Saga level is kept when its win rate over the seeds is within 15 points of the asked one.</summary>
    [Theory]
    [InlineData(0.5, true, "1 proposals, 0 no win, 0 too short, 0 unproven, 0 several, 0 missed")]
    [InlineData(0.64, true, "1 proposals, 0 no win, 0 too short, 0 unproven, 0 several, 0 missed")]
    [InlineData(0.36, true, "1 proposals, 0 no win, 0 too short, 0 unproven, 0 several, 0 missed")]
    [InlineData(0.66, false, "1 proposals, 0 no win, 0 too short, 0 unproven, 0 several, 1 missed")]
    [InlineData(0.34, false, "1 proposals, 0 no win, 0 too short, 0 unproven, 0 several, 1 missed")]
    public void A_saga_level_is_kept_by_its_win_rate(double rate, bool kept, string counts)
    {
        // seed 1's first Saga pyramid is won in one game of two
        var (level, tally, heard) = Run(Small(0, mode: GameModes.Saga, rate: rate), seeds: 2);
        Assert.Equal(["generated_saga_1_0: win rate 50 %"], heard);
        Assert.Equal(counts, Counts(tally));
        Assert.Equal(kept, level != null);
        if (level == null) return;
        Assert.Equal("generated_saga_1_0", level.name);
        Assert.Equal("win rate 50 % over 2 seeds", level.evidence);
        Assert.Null(level.line);
        Assert.Contains("\"chapter\": \"01_meadow\"", level.json);
    }

    [Fact]
    public void Saga_levels_never_won_or_won_at_another_rate_are_counted_apart()
    {
        var request = Small(0, mode: GameModes.Saga, rate: 1, tries: 3);
        var (level, tally, heard) = Run(request, seeds: 2);
        Assert.Null(level);
        Assert.Equal(["generated_saga_1_0: win rate 50 %", "generated_saga_1_1: win rate 0 %", "generated_saga_1_2: win rate 0 %"], heard);
        Assert.Equal("3 proposals, 2 no win, 0 too short, 0 unproven, 0 several, 1 missed", Counts(tally));
        Assert.Equal("no level of 3 proposals was won as asked: 2 never won, 1 won at another rate than 1", tally.Explain(request));
    }

    /// <summary>Nothing is proposed for a request it cannot meet, and options making levels the pack refuses are said to.</summary>
    [Fact]
    public void Generating_refuses_options_it_cannot_meet_and_levels_the_pack_refuses()
    {
        var heard = new List<string>();
        var e = Assert.Throws<InputException>(() => Generator.Generate(Fixtures.Pack, Small(4) with { tries = 0 }, 6, 1, heard.Add));
        Assert.Equal("generate: --tries 0: expected a whole number of at least 1", e.Message);
        e = Assert.Throws<InputException>(() => Generator.Generate(Fixtures.Pack, Small(4) with { chapter = "a\"b" }, 6, 1, heard.Add));
        // said of the level's text, not of the passing file's path
        Assert.StartsWith("generate: the options make levels the pack refuses: line 2: bad JSON: ", e.Message);
        Assert.Empty(heard);
    }

    /// <summary>The proposals and the pack's copy are written under the temporary folder and gone once it is done.</summary>
    [Fact]
    public void Generating_leaves_no_file_behind()
    {
        var seed = 700_000 + Random.Shared.Next(100_000);
        var request = Asked(GameModes.Saga, width: 2, rows: 1, difficulty: 1, chapter: "01_meadow", seed: seed, tries: 1);
        var written = new List<string>();
        Generator.Generate(Fixtures.Pack, request, 6, 1, _ =>
        {
            var name = $"generated_saga_{seed}_0.json";
            foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), "velmora-generated-*"))
                if (File.Exists(Path.Combine(dir, name))) written.Add(dir);
            foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), "velmora-solver-pack-*"))
                if (File.Exists(Path.Combine(dir, "content", "levels", "extra", name))) written.Add(dir);
        });
        Assert.Equal(2, written.Count);
        Assert.All(written, dir => Assert.False(Directory.Exists(dir), dir));
    }

    /// <summary>The first moves that win within a bound, counted until enough are found, and whether the count is proven.</summary>
    [Fact]
    public void Winning_first_moves_are_counted_within_the_bound()
    {
        Fixtures.WithPuzzleFile(Generator.LevelJson(Small(4), new Random(1)), (_, pack, level) =>
        {
            using var run = new RulesRun(pack);
            Search Fresh(int budget = 200_000) => new(run, new Line(level.asset, level.mode, 1), budget);
            Assert.Equal((2, true), Generator.WinningFirstMoves(Fresh(), 6));
            Assert.Equal((2, true), Generator.WinningFirstMoves(Fresh(), 4));
            Assert.Equal((0, true), Generator.WinningFirstMoves(Fresh(), 3));
            Assert.Equal((1, true), Generator.WinningFirstMoves(Fresh(), 6, stopAt: 1));
            Assert.Equal((1, false), Generator.WinningFirstMoves(Fresh(3), 6));
        });
    }

    /// <summary>Why nothing was kept: the reasons counted, with a hint where one first move is the trouble.</summary>
    [Theory]
    [InlineData("difficulty=3", 4, 4, 0, 0, 0, "no level of 4 proposals was won as asked: 4 cannot be won")]
    [InlineData("difficulty=3", 7, 1, 2, 1, 3, "no level of 7 proposals was won as asked: 1 cannot be won, 2 are won in fewer than 3 moves, " +
        "1 ran past the budget of positions before a proof, 3 are won from two or more first moves")]
    [InlineData("difficulty=4 unique", 6, 1, 1, 0, 3, "no level of 6 proposals was won as asked: 1 cannot be won, 1 are won in fewer than 4 moves, " +
        "3 are won from two or more first moves")]
    [InlineData("difficulty=3 unique", 7, 1, 2, 1, 3, "no level of 7 proposals was won as asked: 1 cannot be won, 2 are won in fewer than 3 moves, " +
        "1 ran past the budget of positions before a proof, 3 are won from two or more first moves; the pyramid's top row is open from the " +
        "start and two of its cards can fight either way round, so one winning first move is rare: try other cards or more rows, or do without --unique-first")]
    [InlineData("difficulty=3 unique", 2, 0, 0, 2, 0, "no level of 2 proposals was won as asked: 2 ran past the budget of positions before a proof")]
    [InlineData("difficulty=3 unique", 5, 1, 1, 1, 1, "no level of 5 proposals was won as asked: 1 cannot be won, 1 are won in fewer than 3 moves, " +
        "1 ran past the budget of positions before a proof, 1 are won from two or more first moves")]
    [InlineData("mode=saga difficulty=0.625", 5, 3, 0, 0, 0, "no level of 5 proposals was won as asked: 3 never won, 2 won at another rate than 0.63")]
    public void Nothing_kept_is_explained_by_the_reasons_counted(string request, int proposals, int noWin, int tooShort, int unproven,
        int severalFirstMoves, string why)
    {
        var r = Spec(request);
        var tally = new GeneratorTally
        {
            proposals = proposals, noWin = noWin, tooShort = tooShort, unproven = unproven, severalFirstMoves = severalFirstMoves,
            missedRate = r.mode == GameModes.Saga ? proposals - noWin : 0,
        };
        Assert.Equal(why, tally.Explain(r));
    }
}
