using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using Velmora.Solver;

namespace Velmora.Solver.Tests;

/// <summary>
/// Two positions the rules would play on differently never share a fingerprint, even where they differ only in
/// state with no board position: the lives of the cat, the phoenix and the mummy, the dead count, the rebirth
/// stack, the random stream, what an effect keeps of its last run. What the rules never read (the views' links and
/// cues, the hints' clock, marks of one frame, a countdown's time past its end, the order off-board entities were
/// made in) leaves it as it was, so the search takes two such positions for one.
/// </summary>
public class FingerprintTests
{
    static GameEntity Resource(RulesRun run, string name) =>
        run.game.GetEntities().Single(e => e.hasGameResource && e.gameResource.type.Name == name);

    static GameEntity Card(RulesRun run, string name, float x, float y) =>
        run.game.GetEntities().Single(e => e.hasCard && e.card.obj.name == name && e.hasPosition && e.position.value == new Vector2(x, y));

    // the crypt's open monk, and its wraith face up beside it
    static GameEntity Monk(RulesRun run) => Card(run, "monk", 1.5f, -0.5f);
    static GameEntity Wraith(RulesRun run) => Card(run, "wraith", 0.5f, -0.5f);

    static TargetedEffect HeroStrike(RulesRun run) =>
        run.game.heroEntity!.ability.obj.triggerBindings.SelectMany(b => b.effects).OfType<TargetedEffect>().First();

    static readonly FieldInfo KeptIndex = typeof(TargetedEffect).GetField("_lookupCreationIndex", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>An effect that keeps a value of each kind an effect may keep between runs.</summary>
    sealed class Keeping : Effect
    {
        public long count;
        public double share;
        public string? note;
        public InputEntity? pointer;
        public (int, int) pair;
        public Kept kept = new();
        public Effect? inner;
        public List<InputEntity> pointers = [];
        public Vector3 aim;
        public object? shape;
        // made from its asset, never changed by a run
        public IntData setting = new() { value = 1 };

        public override void Process(Contexts contexts, GameEntity owner)
        {
        }
    }

    sealed class Kept(int made = 0, string madeAs = "")
    {
        public readonly int made = made;
        public readonly string madeAs = madeAs;
        public int value;
        public int other;
        public Kept? next;
        public List<Kept> around = [];
        public (Kept?, int) link;
    }

    // two kinds of object alike in their fields
    sealed class Round
    {
        public int size;
    }

    sealed class Square
    {
        public int size;
    }

    // two kinds of effect alike in their fields
    sealed class Quiet : Effect
    {
        public override void Process(Contexts contexts, GameEntity owner)
        {
        }
    }

    sealed class Still : Effect
    {
        public override void Process(Contexts contexts, GameEntity owner)
        {
        }
    }

    /// <summary>A card alike in all but its kind: another name on the same rank, suit and effects.</summary>
    static Card Twin(Card card) => new()
    {
        name = card.name + "Twin", englishName = card.englishName, suit = card.suit, rank = card.rank, rarity = card.rarity,
        triggerBindings = card.triggerBindings,
    };

    static Ability Twin(Ability ability) => new()
    {
        name = ability.name + "Twin", englishName = ability.englishName, requiresTarget = ability.requiresTarget,
        canTargetSlot = ability.canTargetSlot, triggerBindings = ability.triggerBindings,
    };

    /// <summary>An entity with a place and nothing else: no card, slot or hero.</summary>
    static GameEntity Mark(RulesRun run, float x, float y)
    {
        var e = run.game.CreateEntity();
        e.AddPosition(new Vector2(x, y));
        return e;
    }

    static int _made;

    /// <summary>
    /// A type new to this process, with a read-only name its objects are made with: the fields of a type are read
    /// once a process and kept, so a case that must read them afresh needs a type of its own.
    /// </summary>
    static Type NewMadeType()
    {
        var module = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("FingerprintMade" + Interlocked.Increment(ref _made)), AssemblyBuilderAccess.Run)
            .DefineDynamicModule("Made");
        var type = module.DefineType("Made", TypeAttributes.Public | TypeAttributes.Sealed);
        type.DefineField("madeAs", typeof(string), FieldAttributes.Public | FieldAttributes.InitOnly);
        type.DefineDefaultConstructor(MethodAttributes.Public);
        return type.CreateType();
    }

    static object MadeAs(Type type, string name)
    {
        var made = Activator.CreateInstance(type)!;
        type.GetField("madeAs")!.SetValue(made, name);
        return made;
    }

    static GameEntity Planned(RulesRun run) => run.game.GetEntities().Single(e => e.hasDelayedCardCreate);

    /// <summary>The keeping effect, given to the monk's card on the first call.</summary>
    static Keeping MonkKeeps(RulesRun run)
    {
        var card = Monk(run).card.obj;
        if (card.triggerBindings.SelectMany(b => b.effects).OfType<Keeping>().FirstOrDefault() is { } had) return had;
        var keeping = new Keeping { inner = new Keeping() };
        card.triggerBindings = [.. card.triggerBindings, new TriggerEffectBinding { trigger = card.triggerBindings[0].trigger, effects = [keeping] }];
        return keeping;
    }

    static Change Keeps(Action<RulesRun, Keeping> change) => new(run => MonkKeeps(run), run => change(run, MonkKeeps(run)));

    /// <summary>An effect waiting in the queue for its owner.</summary>
    static GameEntity Queue(RulesRun run, Effect effect, GameEntity owner)
    {
        var e = run.game.CreateEntity();
        e.AddEffect(effect);
        e.AddOwners([owner]);
        run.game.executionQueue.list.AddLast(e);
        return e;
    }

    static Effect[] MonkEffects(RulesRun run) => Monk(run).card.obj.triggerBindings.SelectMany(b => b.effects).ToArray();

    static RulesRun Crypt()
    {
        var (pack, level) = Fixtures.Level("puzzle_crypt_24");
        var run = new RulesRun(pack);
        run.Load(level.asset, level.mode, 1);
        return run;
    }

    /// <summary>A piece of state: what is set up first (if anything), then the one change made to it.</summary>
    sealed record Change(Action<RulesRun>? setUp, Action<RulesRun> change);

    static Change Only(Action<RulesRun> change) => new(null, change);

    static readonly Dictionary<string, Change> Held = new()
    {
        ["catLife"] = Only(run => Resource(run, "catLife").ReplaceCounter(Resource(run, "catLife").counter.value + 1)),
        ["phoenixLife"] = Only(run => Resource(run, "phoenixLife").ReplaceCounter(Resource(run, "phoenixLife").counter.value + 1)),
        ["mummyLife"] = Only(run => Resource(run, "mummyLife").ReplaceCounter(Resource(run, "mummyLife").counter.value + 1)),
        ["deathCount"] = Only(run => Resource(run, "deathCount").ReplaceCounter(Resource(run, "deathCount").counter.value + 1)),
        ["rebirthStack"] = Only(run => run.game.ReplaceRebirthStack(new Stack<Card>([run.pack.cards["mummy"].Create()]))),
        ["random"] = Only(run => RandomService.game.Int(10)),
        ["randomSeed"] = Only(run =>
        {
            // the same count of draws from another seed
            var draws = RandomService.SaveState().game.draws;
            var shuffles = RandomService.SaveState().shuffles;
            RandomService.game.Initialize(2);
            for (var i = 0; i < draws; i++) RandomService.game.Int(10);
            RandomService.RestoreState(RandomService.SaveState() with { shuffles = shuffles });
        }),
        ["shuffles"] = Only(run =>
        {
            var state = RandomService.SaveState();
            var (seed, draws) = state.shuffles!.Value;
            RandomService.RestoreState(state with { shuffles = (seed, draws + 1) });
        }),
        ["shufflesSeed"] = Only(run =>
        {
            var state = RandomService.SaveState();
            var (seed, draws) = state.shuffles!.Value;
            RandomService.RestoreState(state with { shuffles = (seed + 1, draws) });
        }),
        ["effect"] = Only(run => HeroStrike(run).lookupTarget = run.game.heroEntity),
        ["effectTarget"] = new(
            run =>
            {
                HeroStrike(run).lookupTarget = run.game.heroEntity;
                KeptIndex.SetValue(HeroStrike(run), run.game.heroEntity!.creationIndex);
            },
            run =>
            {
                HeroStrike(run).lookupTarget = Monk(run);
                KeptIndex.SetValue(HeroStrike(run), Monk(run).creationIndex);
            }),
        // the kept entity was destroyed and its object came back as another one: the effect looks again
        ["effectStale"] = new(
            run =>
            {
                HeroStrike(run).lookupTarget = Monk(run);
                KeptIndex.SetValue(HeroStrike(run), Monk(run).creationIndex);
            },
            run => KeptIndex.SetValue(HeroStrike(run), Monk(run).creationIndex + 1)),
        ["rank"] = Only(run => Monk(run).ReplaceRank(Monk(run).rank.value + 1)),
        ["baseRank"] = Only(run => Monk(run).ReplaceBaseRank(Monk(run).baseRank.value + 1)),
        ["suit"] = Only(run => Monk(run).ReplaceSuit(Wraith(run).suit.value)),
        ["faceUp"] = Only(run => Monk(run).isFaceUp = false),
        ["covered"] = Only(run => Monk(run).isCovered = true),
        ["dormant"] = Only(run => Monk(run).isDormant = false),
        ["dead"] = Only(run => Monk(run).isDead = true),
        ["trait"] = Only(run => Monk(run).ReplaceTraits([run.pack.traits["infected"].Create()])),
        ["place"] = Only(run => Monk(run).ReplacePosition(new Vector2(1.5f, -0.51f))),
        // two cards trade places: each is named by where it stands
        ["swap"] = Only(run =>
        {
            var (monk, wraith) = (Monk(run), Wraith(run));
            var at = monk.position.value;
            monk.ReplacePosition(wraith.position.value);
            wraith.ReplacePosition(at);
        }),
        ["heroEnergy"] = Only(run => run.game.heroEntity!.ReplaceRank(run.game.heroEntity.rank.value - 1)),
        ["queue"] = Only(run => run.game.ReplacePuzzleFeedDeck(new Queue<Card>(run.game.puzzleFeedDeck.list.Reverse()))),
        ["deck"] = Only(run => run.game.ReplaceCurrentDeck(run.game.currentDeck.list.Skip(1).ToList())),
        ["phase"] = Only(run => run.game.ReplaceGamePhase(GamePhases.EndOfTurn)),
        ["turn"] = Only(run => run.game.ReplaceTurnNumber(run.game.turnNumber.value + 1)),
        ["countdown"] = Only(run => run.game.gamePhaseEntity!.ReplaceCountdown(2.5f)),
        ["countdownLeft"] = new(run => run.game.gamePhaseEntity!.ReplaceCountdown(2.5f), run => run.game.gamePhaseEntity!.ReplaceCountdown(1.25f)),
        ["inputBlocked"] = Only(run => run.input.isAllowInput = false),
        // with input blocked the mark of a pick asked is read
        ["awaitWhileBlocked"] = new(run => run.input.isAllowInput = false, run => run.input.isAwaitInput = true),
        ["awaitWithMore"] = new(run => run.input.CreateEntity().AddDragOrigin(Vector2.One),
            run => run.input.GetEntities().Single(e => e.hasDragOrigin).isAwaitInput = true),
        ["offBoardMark"] = Only(run => run.game.isSkipCombat = true),
        ["owners"] = new(run => run.game.CreateEntity().AddOwners([Monk(run)]),
            run => run.game.GetEntities().Single(e => e.hasOwners).ReplaceOwners([Wraith(run)])),
        ["queued"] = Only(run =>
        {
            var effect = run.game.CreateEntity();
            effect.AddEffect(HeroStrike(run));
            run.game.executionQueue.list.AddLast(effect);
        }),
        // fields and items stand apart: 1 and 12 are not 11 and 2
        ["fields"] = new(run => Monk(run).AddAttackCooldown(1, 12), run => Monk(run).ReplaceAttackCooldown(11, 2)),
        ["items"] = new(run => run.game.ReplacePreviouslyRemoved(new Queue<string>(["ab", "c"])),
            run => run.game.ReplacePreviouslyRemoved(new Queue<string>(["a", "bc"]))),
        ["pairs"] = new(run => run.game.ReplaceEndlessResultsTrack([(1, 12)]), run => run.game.ReplaceEndlessResultsTrack([(11, 2)])),
        ["planned"] = new(run => run.game.CreateEntity().AddDelayedCardCreate(null, new Vector2(1, 2), "bat", false),
            run => run.game.GetEntities().Single(e => e.hasDelayedCardCreate).ReplaceDelayedCardCreate(null, new Vector2(1, 2), "bat", true)),
        ["plannedAt"] = new(run => run.game.CreateEntity().AddDelayedCardCreate(null, new Vector2(1, 2), "bat", false),
            run => run.game.GetEntities().Single(e => e.hasDelayedCardCreate).ReplaceDelayedCardCreate(null, new Vector2(1, 3), "bat", false)),
        ["plannedCard"] = new(run => run.game.CreateEntity().AddDelayedCardCreate(null, new Vector2(1, 2), "bat", false),
            run => run.game.GetEntities().Single(e => e.hasDelayedCardCreate).ReplaceDelayedCardCreate(null, new Vector2(1, 2), "rat", false)),
        ["plannedUnnamed"] = new(run => run.game.CreateEntity().AddDelayedCardCreate(null, new Vector2(1, 2), "", false),
            run => run.game.GetEntities().Single(e => e.hasDelayedCardCreate).ReplaceDelayedCardCreate(null, new Vector2(1, 2), null!, false)),
        // the numbers of a place stand apart: 1 and 0.52 are not 10.5 and 2
        ["plannedSplit"] = new(run => run.game.CreateEntity().AddDelayedCardCreate(null, new Vector2(1, 0.52f), "bat", false),
            run => Planned(run).ReplaceDelayedCardCreate(null, new Vector2(10.5f, 2), "bat", false)),
        // a card planned on one of two marks that then trade places: the mark is named by where it stands
        ["plannedOnMark"] = new(run =>
            {
                var mark = Mark(run, 5, 5);
                Mark(run, 6, 6);
                run.game.CreateEntity().AddDelayedCardCreate(mark, Vector2.Zero, "bat", false);
            },
            run =>
            {
                var (mark, other) = (Planned(run).delayedCardCreate.spot!, run.game.GetEntities().Single(e => e.hasPosition && e.position.value == new Vector2(6, 6)));
                mark.ReplacePosition(new Vector2(6, 6));
                other.ReplacePosition(new Vector2(5, 5));
            }),
        // a slot and a mark at one place: the card planned on the slot, or on the mark
        ["plannedOnSlotOrMark"] = new(run =>
            {
                var slot = run.game.CreateEntity();
                slot.isSlot = true;
                slot.AddPosition(new Vector2(7, 7));
                Mark(run, 7, 7);
                run.game.CreateEntity().AddDelayedCardCreate(slot, Vector2.Zero, "bat", false);
            },
            run =>
            {
                // the slot made again after the mark, so that the mark comes first at that place
                var mark = run.game.GetEntities().Single(e => e.hasPosition && !e.isSlot && e.position.value == new Vector2(7, 7));
                MadeAgain(Planned(run).delayedCardCreate.spot!);
                Planned(run).ReplaceDelayedCardCreate(mark, Vector2.Zero, "bat", false);
            }),
        // owners that are none of the rules' entities are not no owners
        ["ownersUnseen"] = new(run => run.game.CreateEntity().AddOwners([]),
            run =>
            {
                var unseen = run.game.CreateEntity();
                unseen.AddView(null!);
                run.game.GetEntities().Single(e => e.hasOwners).ReplaceOwners([unseen]);
            }),
        // an owner destroyed since is not no owner
        ["ownersGone"] = new(run => run.game.CreateEntity().AddOwners([]),
            run =>
            {
                var gone = run.game.CreateEntity();
                gone.isSkipCombat = true;
                gone.Destroy();
                run.game.GetEntities().Single(e => e.hasOwners).ReplaceOwners([gone]);
            }),
        // one mark traded for another
        ["markKind"] = new(run => run.game.isStalemate = true, run =>
        {
            run.game.isStalemate = false;
            run.game.isEndlessRunCompleted = true;
        }),
        ["cardKind"] = Only(run => Monk(run).ReplaceCard(Twin(Monk(run).card.obj))),
        ["abilityKind"] = Only(run => run.game.heroEntity!.ReplaceAbility(Twin(run.game.heroEntity.ability.obj))),
        ["delay"] = new(run => run.game.ReplaceDelayedInfect(1.5f), run => run.game.ReplaceDelayedInfect(2.5f)),
        ["asset"] = new(run => run.game.CreateEntity().AddFinalBossEntry(run.pack.cards["bear"]),
            run => run.game.GetEntities().Single(e => e.hasFinalBossEntry).ReplaceFinalBossEntry(run.pack.cards["toad"])),
        ["message"] = new(run => run.game.ReplaceOnStartMessages([new FloatingMessage { y = 1, message = "a" }]),
            run => run.game.onStartMessages.sequense[0].y = 2),
        // the cards come in the order the rules walk them, which picks among equal ones
        ["cardOrder"] = Only(run => MadeAgain(Monk(run))),
        ["keptCount"] = Keeps((_, k) => k.count++),
        ["keptShare"] = Keeps((_, k) => k.share = 0.5),
        ["keptNote"] = Keeps((_, k) => k.note = "seen"),
        ["keptEmptyNote"] = Keeps((_, k) => k.note = ""),
        ["keptPointer"] = Keeps((run, k) => k.pointer = run.input.CreateEntity()),
        ["keptPair"] = Keeps((_, k) => k.pair = (0, 1)),
        ["keptObject"] = Keeps((_, k) => k.kept.value = 3),
        ["keptFields"] = new(run => MonkKeeps(run).kept = new Kept { value = 1, other = 12 }, run => MonkKeeps(run).kept = new Kept { value = 11, other = 2 }),
        ["keptMade"] = Keeps((_, k) => k.kept = new Kept(made: 5)),
        ["keptMadeAs"] = Keeps((_, k) => k.kept = new Kept(madeAs: "other")),
        ["keptMadeAsOfNewType"] = new(run => MonkKeeps(run).shape = MadeAs(NewMadeType(), "one"),
            run => MonkKeeps(run).shape = MadeAs(MonkKeeps(run).shape!.GetType(), "other")),
        ["keptInner"] = Keeps((_, k) => ((Keeping)k.inner!).count = 2),
        // each kept value is told by its field: a count of 1 and a share of 23 are not 12 and 3
        ["keptSplit"] = new(run =>
            {
                MonkKeeps(run).count = 1;
                MonkKeeps(run).share = 23;
            },
            run =>
            {
                MonkKeeps(run).count = 12;
                MonkKeeps(run).share = 3;
            }),
        ["keptPointers"] = Keeps((run, k) => k.pointers.Add(run.input.CreateEntity())),
        ["keptAim"] = Keeps((_, k) => k.aim = Vector3.One),
        ["keptShape"] = new(run => MonkKeeps(run).shape = new Round { size = 2 }, run => MonkKeeps(run).shape = new Square { size = 2 }),
        // an object that holds itself is written to a depth, not forever
        ["keptItself"] = Keeps((_, k) => k.kept.next = k.kept),
        ["keptInItsList"] = Keeps((_, k) => k.kept.around.Add(k.kept)),
        ["keptInItsPair"] = Keeps((_, k) => k.kept.link = (k.kept, 1)),
        ["effectItself"] = Keeps((_, k) => k.inner = k),
        ["keptByAbility"] = new(null, run =>
        {
            var ability = run.game.heroEntity!.ability.obj;
            ability.triggerBindings = [.. ability.triggerBindings, new TriggerEffectBinding { trigger = ability.triggerBindings[0].trigger, effects = [new Keeping()] }];
        }),
        ["queuedState"] = new(run => Queue(run, new Keeping(), Monk(run)),
            run => ((Keeping)run.game.GetEntities().Single(e => e.hasEffect).effect.obj).count = 4),
        ["queuedFor"] = new(run => Queue(run, new Keeping(), Monk(run)),
            run => run.game.GetEntities().Single(e => e.hasEffect).ReplaceOwners([Wraith(run)])),
        // which effect waits, for the same owner: the monk's rank change, or its rise at a rank
        ["queuedEffect"] = new(run => Queue(run, MonkEffects(run)[0], Monk(run)),
            run => run.game.GetEntities().Single(e => e.hasEffect).ReplaceEffect(MonkEffects(run)[1])),
        ["queuedSetting"] = new(run => Queue(run, new ChangeRankEffect(1), Monk(run)),
            run => run.game.GetEntities().Single(e => e.hasEffect).ReplaceEffect(new ChangeRankEffect(-1))),
        ["queuedKind"] = new(run => Queue(run, new Quiet(), Monk(run)), run => run.game.GetEntities().Single(e => e.hasEffect).ReplaceEffect(new Still())),
    };

    // the cases are named inline, not drawn from the tables: a mutation run tells apart only cases known when the
    // tests are built
    [Theory]
    [InlineData("catLife")]
    [InlineData("phoenixLife")]
    [InlineData("mummyLife")]
    [InlineData("deathCount")]
    [InlineData("rebirthStack")]
    [InlineData("random")]
    [InlineData("randomSeed")]
    [InlineData("shuffles")]
    [InlineData("shufflesSeed")]
    [InlineData("effect")]
    [InlineData("effectTarget")]
    [InlineData("effectStale")]
    [InlineData("rank")]
    [InlineData("baseRank")]
    [InlineData("suit")]
    [InlineData("faceUp")]
    [InlineData("covered")]
    [InlineData("dormant")]
    [InlineData("dead")]
    [InlineData("trait")]
    [InlineData("place")]
    [InlineData("swap")]
    [InlineData("heroEnergy")]
    [InlineData("queue")]
    [InlineData("deck")]
    [InlineData("phase")]
    [InlineData("turn")]
    [InlineData("countdown")]
    [InlineData("countdownLeft")]
    [InlineData("inputBlocked")]
    [InlineData("awaitWhileBlocked")]
    [InlineData("awaitWithMore")]
    [InlineData("offBoardMark")]
    [InlineData("owners")]
    [InlineData("queued")]
    [InlineData("fields")]
    [InlineData("items")]
    [InlineData("pairs")]
    [InlineData("planned")]
    [InlineData("plannedAt")]
    [InlineData("plannedCard")]
    [InlineData("plannedUnnamed")]
    [InlineData("plannedSplit")]
    [InlineData("plannedOnMark")]
    [InlineData("plannedOnSlotOrMark")]
    [InlineData("ownersUnseen")]
    [InlineData("ownersGone")]
    [InlineData("markKind")]
    [InlineData("cardKind")]
    [InlineData("abilityKind")]
    [InlineData("delay")]
    [InlineData("asset")]
    [InlineData("message")]
    [InlineData("cardOrder")]
    [InlineData("keptCount")]
    [InlineData("keptShare")]
    [InlineData("keptNote")]
    [InlineData("keptEmptyNote")]
    [InlineData("keptPointer")]
    [InlineData("keptPair")]
    [InlineData("keptObject")]
    [InlineData("keptFields")]
    [InlineData("keptMade")]
    [InlineData("keptMadeAs")]
    [InlineData("keptMadeAsOfNewType")]
    [InlineData("keptInner")]
    [InlineData("keptSplit")]
    [InlineData("keptPointers")]
    [InlineData("keptAim")]
    [InlineData("keptShape")]
    [InlineData("keptItself")]
    [InlineData("keptInItsList")]
    [InlineData("keptInItsPair")]
    [InlineData("effectItself")]
    [InlineData("keptByAbility")]
    [InlineData("queuedState")]
    [InlineData("queuedFor")]
    [InlineData("queuedEffect")]
    [InlineData("queuedSetting")]
    [InlineData("queuedKind")]
    public void Positions_differing_in_one_piece_of_state_are_told_apart(string what)
    {
        using var run = Crypt();
        Held[what].setUp?.Invoke(run);
        var before = Fingerprint.Of(run);
        Assert.Equal(before, Fingerprint.Of(run));
        Held[what].change(run);
        Assert.NotEqual(before, Fingerprint.Of(run));
    }

    /// <summary>The entity made again with the same components: it comes last among the entities.</summary>
    static GameEntity MadeAgain(GameEntity old)
    {
        var components = old.GetComponentIndices().Zip(old.GetComponents()).ToArray();
        var game = Contexts.sharedInstance.game;
        old.Destroy();
        var made = game.CreateEntity();
        foreach (var (index, component) in components) made.AddComponent(index, component);
        return made;
    }

    static readonly Dictionary<string, Change> LeftOut = new()
    {
        ["hintClock"] = Only(run => run.game.ReplaceIdleTimer(12.5f)),
        ["instantMove"] = Only(run => Monk(run).isInstantMove = true),
        ["newFaceUp"] = Only(run => Monk(run).isNewFaceUpCard = true),
        ["view"] = Only(run => Monk(run).AddView(null!)),
        ["heroView"] = Only(run => run.game.heroEntity!.AddHeroView(null!)),
        ["listener"] = Only(run => Monk(run).AddPositionListener(new List<IPositionListener>())),
        ["oneFrameMark"] = Only(run => Monk(run).isBigPump = true),
        // an entity holding only what is left out is no entity of the rules'
        ["viewOnly"] = Only(run => run.game.CreateEntity().AddView(null!)),
        ["awaitWhileAllowed"] = Only(run => run.input.isAwaitInput = true),
        ["countdownOver"] = Only(run => run.game.gamePhaseEntity!.ReplaceCountdown(-30f)),
        ["countdownAtEnd"] = Only(run => run.game.gamePhaseEntity!.ReplaceCountdown(0f)),
        ["nearPlace"] = Only(run => Monk(run).ReplacePosition(new Vector2(1.5f, -0.5001f))),
        ["negativeZero"] = Only(run => Card(run, "zombieSoldier", 0, 0).ReplacePosition(new Vector2(-0f, -0f))),
        // an off-board entity made again stands where it stood among the others
        ["madeAgain"] = Only(run => MadeAgain(Resource(run, "catLife"))),
        // the kept target made again is kept as it was: the effect finds it still the one it kept
        ["keptMadeAgain"] = new(run =>
            {
                HeroStrike(run).lookupTarget = run.game.heroEntity;
                KeptIndex.SetValue(HeroStrike(run), run.game.heroEntity!.creationIndex);
            },
            run =>
            {
                var made = MadeAgain(run.game.heroEntity!);
                HeroStrike(run).lookupTarget = made;
                KeptIndex.SetValue(HeroStrike(run), made.creationIndex);
            }),
        ["keptSetting"] = Keeps((_, k) => k.setting.value = 2),
    };

    [Theory]
    [InlineData("hintClock")]
    [InlineData("instantMove")]
    [InlineData("newFaceUp")]
    [InlineData("view")]
    [InlineData("heroView")]
    [InlineData("listener")]
    [InlineData("oneFrameMark")]
    [InlineData("viewOnly")]
    [InlineData("awaitWhileAllowed")]
    [InlineData("countdownOver")]
    [InlineData("countdownAtEnd")]
    [InlineData("nearPlace")]
    [InlineData("negativeZero")]
    [InlineData("madeAgain")]
    [InlineData("keptMadeAgain")]
    [InlineData("keptSetting")]
    public void What_the_rules_never_read_leaves_the_fingerprint_as_it_was(string what)
    {
        using var run = Crypt();
        LeftOut[what].setUp?.Invoke(run);
        var before = Fingerprint.Of(run);
        LeftOut[what].change(run);
        Assert.Equal(before, Fingerprint.Of(run));
    }

    /// <summary>
    /// A reference to another entity is told by what that entity is: a card by its place, an off-board entity by
    /// its first component and its count among those, one destroyed since, or none.
    /// </summary>
    [Fact]
    public void A_reference_is_told_by_the_entity_it_names()
    {
        using var run = Crypt();
        var unseen = run.game.CreateEntity();
        unseen.AddView(null!);
        // two marks at one place and a third where the first two's count would read as a digit of its place
        var (atPlace, secondAtPlace, nextPlace) = (Mark(run, 5, 5), Mark(run, 5, 5), Mark(run, 5, 51));
        // made last, as a destroyed entity's object is made again
        var gone = run.game.CreateEntity();
        gone.isSkipCombat = true;
        gone.Destroy();
        var targets = new Dictionary<string, GameEntity?>
        {
            ["none"] = null,
            ["monk"] = Monk(run),
            ["wraith"] = Wraith(run),
            ["hero"] = run.game.heroEntity,
            ["catLife"] = Resource(run, "catLife"),
            ["phoenixLife"] = Resource(run, "phoenixLife"),
            ["mummyLife"] = Resource(run, "mummyLife"),
            ["atPlace"] = atPlace,
            ["secondAtPlace"] = secondAtPlace,
            ["nextPlace"] = nextPlace,
            ["gone"] = gone,
            ["unseen"] = unseen,
        };
        var planned = run.game.CreateEntity();
        planned.AddDelayedCardCreate(null, Vector2.Zero, "bat", false);
        var prints = new Dictionary<string, string>();
        foreach (var (name, target) in targets)
        {
            planned.ReplaceDelayedCardCreate(target, Vector2.Zero, "bat", false);
            prints[name] = Fingerprint.Of(run);
        }

        Assert.Equal(targets.Count, prints.Values.Distinct().Count());
    }

    /// <summary>Two equal positions share a fingerprint: the level built again on another controller, a copy restored.</summary>
    [Fact]
    public void Equal_positions_share_a_fingerprint()
    {
        using var first = Crypt();
        var start = Fingerprint.Of(first);
        var copy = first.Save();
        var move = Play.LegalMoves(first)[0];
        Play.Apply(first, move);
        var after = Fingerprint.Of(first);
        Assert.NotEqual(start, after);
        first.Restore(copy);
        Assert.Equal(start, Fingerprint.Of(first));

        using var second = Crypt();
        Assert.Equal(start, Fingerprint.Of(second));
        Play.Apply(second, move);
        Assert.Equal(after, Fingerprint.Of(second));
    }

    /// <summary>
    /// Two effects waiting in the queue for the same card, of one kind but made with other settings, play on
    /// differently: a search that took them for one position would prove from one what only holds of the other.
    /// </summary>
    [Fact]
    public void Queued_effects_that_play_on_differently_are_told_apart()
    {
        var ends = new List<(string print, int rank)>();
        foreach (var amount in new[] { 1, -1 })
        {
            using var run = Crypt();
            Queue(run, new ChangeRankEffect(amount), Monk(run));
            var print = Fingerprint.Of(run);
            run.Settle();
            ends.Add((print, Monk(run).rank.value));
        }

        Assert.Equal([3, 1], ends.Select(e => e.rank));
        Assert.NotEqual(ends[0].print, ends[1].print);
    }

    /// <summary>The board of the fixture's first position, as the tests that compare ends read it.</summary>
    [Fact]
    public void The_board_reads_as_a_line_per_piece_in_order_of_place()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_fixture.json"), GameModes.Puzzle);
        using var run = new RulesRun(pack);
        run.Load(level.asset, level.mode, 1);
        var bear = run.game.GetEntities().Single(e => e.hasCard && e.card.obj.name == "bear");
        bear.isCovered = true;
        bear.isDead = true;
        bear.AddCounter(3);
        bear.ReplaceTraits([pack.traits["slow"].Create(), pack.traits["armored"].Create()]);
        run.game.CreateEntity().AddAbility(pack.abilities["fireball"].Create());
        run.game.CreateEntity().AddAbility(pack.abilities["decoy"].Create());
        var slot = run.game.CreateEntity();
        slot.isSlot = true;
        slot.AddPosition(new Vector2(-1, 0.25f));
        Assert.Equal("""
            turn 1 Main - choice False abilities decoy,fireball queue rat,beetle
            bear@0,0 r4 up covered dead c3 [armored,slow]
            fox@3,0 r2 up []
            hero@2,-7 r99
            knight@2,0 r4 up []
            slot@-1,0.25
            toad@1,0 r2 up []
            """, Fingerprint.Board(run));

        run.game.ReplaceGameOver(GameOverStates.Victory);
        Assert.StartsWith("turn 1 Main Victory choice False abilities decoy,fireball queue rat,beetle\n", Fingerprint.Board(run));
        run.game.RemoveGamePhase();
        run.game.RemoveTurnNumber();
        run.game.RemovePuzzleFeedDeck();
        Assert.StartsWith("turn 0 - Victory choice False abilities decoy,fireball queue \n", Fingerprint.Board(run));
    }

    /// <summary>
    /// The board as a player sees it holds the cards' ranks and marks, the turn, the phase, the end, the abilities,
    /// the queue and an open pick; not what effects keep, the random streams or the counters off the board.
    /// </summary>
    static readonly Dictionary<string, (bool shown, Action<RulesRun> change)> Seen = new()
    {
        ["rank"] = (true, run => Monk(run).ReplaceRank(Monk(run).rank.value + 1)),
        ["faceUp"] = (true, run => Monk(run).isFaceUp = false),
        ["covered"] = (true, run => Monk(run).isCovered = true),
        ["dead"] = (true, run => Monk(run).isDead = true),
        ["counter"] = (true, run => Monk(run).AddCounter(2)),
        ["trait"] = (true, run => Monk(run).ReplaceTraits([run.pack.traits["infected"].Create()])),
        ["place"] = (true, run => Monk(run).ReplacePosition(new Vector2(1.5f, -0.51f))),
        ["heroEnergy"] = (true, run => run.game.heroEntity!.ReplaceRank(run.game.heroEntity.rank.value - 1)),
        ["turn"] = (true, run => run.game.ReplaceTurnNumber(run.game.turnNumber.value + 1)),
        ["phase"] = (true, run => run.game.ReplaceGamePhase(GamePhases.EndOfTurn)),
        ["over"] = (true, run => run.game.ReplaceGameOver(GameOverStates.Victory)),
        ["queue"] = (true, run => run.game.ReplacePuzzleFeedDeck(new Queue<Card>(run.game.puzzleFeedDeck.list.Reverse()))),
        ["ability"] = (true, run => run.game.CreateEntity().AddAbility(run.pack.abilities["fireball"].Create())),
        ["pick"] = (true, run =>
        {
            run.input.isAllowInput = false;
            run.input.isAwaitInput = true;
            Monk(run).isPotentialTarget = true;
        }),
        ["effect"] = (false, run => HeroStrike(run).lookupTarget = run.game.heroEntity),
        ["random"] = (false, run => RandomService.game.Int(10)),
        ["catLife"] = (false, run => Resource(run, "catLife").ReplaceCounter(7)),
        // a place with no card, slot or hero on it is none of the board's
        ["mark"] = (false, run => Mark(run, 3, 3)),
        ["traitOrder"] = (false, run => Monk(run).ReplaceTraits([run.pack.traits["infected"].Create(), run.pack.traits["armored"].Create()])),
    };

    [Theory]
    [InlineData("rank")]
    [InlineData("faceUp")]
    [InlineData("covered")]
    [InlineData("dead")]
    [InlineData("counter")]
    [InlineData("trait")]
    [InlineData("place")]
    [InlineData("heroEnergy")]
    [InlineData("turn")]
    [InlineData("phase")]
    [InlineData("over")]
    [InlineData("queue")]
    [InlineData("ability")]
    [InlineData("pick")]
    [InlineData("effect")]
    [InlineData("random")]
    [InlineData("catLife")]
    [InlineData("mark")]
    [InlineData("traitOrder")]
    public void The_board_shows_what_a_player_sees(string what)
    {
        using var run = Crypt();
        if (what == "traitOrder") Monk(run).ReplaceTraits([run.pack.traits["armored"].Create(), run.pack.traits["infected"].Create()]);
        var before = Fingerprint.Board(run);
        var (shown, change) = Seen[what];
        change(run);
        if (shown) Assert.NotEqual(before, Fingerprint.Board(run));
        else Assert.Equal(before, Fingerprint.Board(run));
    }
}
