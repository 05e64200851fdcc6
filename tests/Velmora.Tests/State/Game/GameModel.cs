/*
 * Holds hand-written tables of the Game context's components, events, priorities and cleanup
 * steps, with helpers that turn reflected types and parameters into text of the same form. Bare
 * component names tie the tables together, and Own and Flags are derived from Names and Fields.
 * EventSystemOrder sorts by priority, then by bare component name ignoring case, then by position
 * within Events: Rank and AnyRank come before RankChangeCircle. A new component or event therefore
 * needs matching entries in several tables, each at the right place.
 */
using System.Reflection;

namespace Velmora.Tests.State.Game;

/// <summary>What the Game context is declared to hold: the expectations the conformance tests check.</summary>
static class GameModel
{
    /// <summary>Every component in index order: class names compared letter by letter without regard to case.</summary>
    public static readonly string[] Names =
    {
        "Ability", "AbilityDrag", "AbilityPool", "AbilityTarget", "AbilityView", "ActivationAura", "Activation",
        "ActivationFadeOut", "ActivationListener", "AddOnAllyDamage", "AfterResolutionEffects", "AnimateProgressBar",
        "AnyAbilityDragRemovedListener", "AnyAbilityListener", "AnyActivationAuraListener",
        "AnyActivationFadeOutListener", "AnyActivationListener", "AnyActivationRemovedListener",
        "AnyAnimateProgressBarListener", "AnyArrowPointerPositionListener", "AnyArrowPointerPositionRemovedListener",
        "AnyAttackingHeroListener", "AnyBaseDeckListener", "AnyBlastListener", "AnyBloodBlastListener",
        "AnyCardListener", "AnyCheckReviewListener", "AnyCompletedListener", "AnyCurrentPuzzleSetListener",
        "AnyCurrentScreenListener", "AnyDemonSummonedListener", "AnyDoubleTimeListener", "AnyDraftingListener",
        "AnyDraftingRemovedListener", "AnyDraftStepListener", "AnyDropListener", "AnyElevatedListener",
        "AnyElevatedRemovedListener", "AnyEndlessDepthListener", "AnyEndlessRunCompletedListener",
        "AnyEndlessStageCompletedListener", "AnyFlashTargetListener", "AnyGameOverListener",
        "AnyGameOverRemovedListener", "AnyGamePhaseListener", "AnyGameResourceListener", "AnyHeroListener",
        "AnyImmunityProcListener", "AnyLastEnergyProcListener", "AnyLevelCardPoolListener", "AnyLivesListener",
        "AnyLoadLevelListener", "AnyLonelyBossListener", "AnyOnDeathExplosionListener", "AnyOnOfferListener",
        "AnyOnStartMessagesListener", "AnyOnStartMessagesRemovedListener", "AnyPhoenixExplosionListener",
        "AnyPointsBlastListener", "AnyPuzzleFeedDeckListener", "AnyRankChangeCircleListener", "AnyRankListener",
        "AnyReinforcementsListener", "AnyReportAchievementListener", "AnyReportLeaderboardListener",
        "AnyRequestingInputListener", "AnyRequestingInputRemovedListener", "AnyRequestReviewListener",
        "AnySameColorDropListener", "AnySkipEnabledListener", "AnySkipEnabledRemovedListener", "AnySlotListener",
        "AnySlowChainListener", "AnySlowChainRemovedListener", "AnySoulBlastListener", "AnyStalemateListener",
        "AnyStalemateRemovedListener", "AnyTooltipListener", "AnyTooltipRemovedListener",
        "AnyTransformationBlastListener", "AnyTurnNumberListener", "AnyTutorialListener",
        "AnyTutorialRemovedListener", "AnyUIPhaseListener", "ArrowPointerPosition", "AttackCooldown",
        "AttackCooldownListener", "AttackHeroPhase", "AttackingHero", "AttackingHeroListener", "BaseDeck",
        "BaseRank", "BeingDraggedOverEffectActive", "BigPump", "BigPumpListener", "BigTremble", "BigTrembleListener",
        "Blank", "Blast", "BloodBlast", "BounceOnHit", "BounceOnHitListener", "CancelAbilityActivation",
        "CantBeAttacked", "Card", "CardListener", "CardPool", "CheckReview", "CombatCache", "Completed", "Countdown",
        "Counter", "CounterListener", "CounterRemovedListener", "Covered", "CoveredListener",
        "CoveredRemovedListener", "CurrentDeck", "CurrentEffect", "CurrentPuzzleLevelInSet", "CurrentPuzzleSet",
        "CurrentScreen", "Dead", "DeadFairiesCount", "DeadListener", "DeadRemovedListener", "Defense",
        "DefenseListener", "DefenseLock", "DefenseLockListener", "DefenseRemovedListener", "DelayedCardCreate",
        "DelayedInfect", "DelayedInfectRemovedListener", "DelayedOffer", "DelayedPositionChange",
        "DelayedRankChange", "DelayedRankChangeRemovedListener", "DelayedWeb", "DelayedWebRemovedListener",
        "DemonSummoned", "Destroyed", "DestroyedListener", "Direction", "DirectionListener", "DismountNoTrample",
        "DismountTrample", "Dormant", "DoubleTime", "DovePresent", "Drafting", "DraftStep", "DragonShove",
        "DragonShoveListener", "DragOver", "DragOverEffectActive", "DragOverListener", "DragOverRemovedListener",
        "DragStart", "DragStartListener", "DragStartRefresh", "DragStartRefreshListener", "DragStartRemovedListener",
        "Drop", "Effect", "Elevated", "ElevatedListener", "ElevatedRemovedListener", "EndlessDepth",
        "EndlessLobbyView", "EndlessResultsTrack", "EndlessRunCompleted", "EndlessStageCompleted", "EndOfTurn",
        "Entering", "EnteringListener", "ExecuteAbility", "ExecuteAbilityListener", "ExecutionQueue", "FaceUp",
        "FaceUpListener", "FaceUpRemovedListener", "FalseSwing", "FalseSwingListener", "FeedDeck",
        "FeedDecksStorage", "FinalBossClearBaseDeck", "FinalBossEntry", "FinalBossEntryListener", "FlashTarget",
        "FlippingFaceDown", "FlippingFaceDownListener", "FlippingFaceDownRemovedListener", "FlippingFaceUp",
        "FlippingFaceUpListener", "FlippingFaceUpRemovedListener", "FlipReactionTarget", "Flying", "FlyLeave",
        "FlyLeaveListener", "ForcedAttack", "Forced", "GameMode", "GameOver", "GamePhase", "GameResource",
        "GhostFade", "Goal", "HelpDeclined", "Hero", "HeroView", "Highlight", "HighlightListener",
        "HighlightRemovedListener", "IconOverride", "IconOverrideListener", "IdleTimer", "IgnoreReaper",
        "ImmunityProc", "InstantMove", "Jumping", "JustLoaded", "Landing", "LastEnergyProc", "LeaveInDirection",
        "LeaveInDirectionListener", "LevelCardPool", "Lives", "LoadLevel", "LonelyBoss", "MatchResolution",
        "Movable", "NewFaceUpCard", "NewFaceUpCardListener", "NextDeck", "NextTurn", "NoTarget", "NoTargetListener",
        "NumberOfCardsFlipped", "Offense", "OffenseListener", "OffenseLock", "OffenseLockListener",
        "OffenseRemovedListener", "OfferScaleIn", "OfferScaleInListener", "Offscreen", "OnDeathExplosion", "OnOffer",
        "OnOfferListener", "OnStartMessages", "Owners", "Pause", "PhoenixExplosion", "Pickup", "PickupListener",
        "PicOverride", "PicOverrideListener", "Played", "PlayedListener", "PlayedRemovedListener", "PointsBlast",
        "Position", "PositionListener", "PotentialTarget", "PreDamageStrengthCache", "PrestigeMemory",
        "PreTerrorRank", "PreviouslyRemoved", "ProhibitDecay", "ProvokeDance", "ProvokeDanceListener",
        "ProvokeDanceRemovedListener", "PumpAbility", "PumpAbilityListener", "PumpHourglass",
        "PumpHourglassListener", "PuzzleFeedDeck", "RankChangeCircle", "RankChangeCircleListener", "Rank",
        "RankListener", "ReadyToAttackHero", "ReadyToAttackHeroListener", "ReadyToAttackHeroRemovedListener",
        "RebirthStack", "Redraft", "Reinforcements", "ReportAchievement", "ReportLeaderboard", "RequestingInput",
        "RequestReview", "SameColorDrop", "SelectedTarget", "ShrinkOnHit", "ShrinkOnHitListener", "SkipCombat",
        "SkipEnabled", "Skipped", "Slot", "SlowChain", "SmallPump", "SmallPumpListener", "SneakAttack", "SoulBlast",
        "SoulsPositions", "SpaceshipBroke", "SpiderMove", "Stalemate", "StarOverride", "StarOverrideListener",
        "StayOnTop", "Suit", "SuitListener", "SuitsDrawHistory", "Timebomb", "Tooltip", "TooltipListener",
        "TooltipRemovedListener", "TotalPoints", "Touched", "TouchedListener", "TouchedRemovedListener",
        "TrailerZoomOut", "Traits", "TraitsListener", "TransformationBlast", "Tremble", "TrembleListener",
        "Triggered", "TriggeredListener", "TrueAttempt", "TurnNumber", "Tutorial", "TutorialDrag", "UIPhase",
        "UpdateCornerIcon", "UpdateCornerIconListener", "UpdateRankDelayed", "UpdateSagaLobby", "View",
        "WinCondition", "WindUp", "WindUpListener",
    };

    /// <summary>The two classes that keep their whole name.</summary>
    public static readonly string[] WithoutSuffix = { "AfterResolutionEffects", "PreTerrorRank" };

    /// <summary>
    /// Turns a bare name into the class name by appending "Component", unless WithoutSuffix lists
    /// it: "Card" gives "CardComponent" and "PreTerrorRank" stays as it is. The name is not checked
    /// against Names, so a misspelt one still yields a class name. The suffix also explains the
    /// order of Names, which compares these full names: "ActivationAuraComponent" precedes
    /// "ActivationComponent" because A comes before C, and "RankChangeCircleComponent" precedes
    /// "RankComponent" because h comes before o. Sorting the bare names would swap both pairs and
    /// shift the indices.
    /// </summary>
    public static string ClassName(string name) => WithoutSuffix.Contains(name) ? name : name + "Component";

    /// <summary>
    /// Data components declared unique, meaning that at most one entity in the context holds them
    /// and they can be reached through the context itself, as in game.ReplaceSlowChain. Each name
    /// here also has an entry in Fields; a component without fields belongs in UniqueFlags instead.
    /// Rank and Blast have fields but are left out, as they are not unique. The entries are in
    /// ordinal order, where capitals sort before small letters, so "DraftStep" stands before
    /// "Drafting", while Names, which ignores case, has them the other way round. Keep that order
    /// if a comparison sorts by ordinal.
    /// </summary>
    public static readonly string[] UniqueData =
    {
        "Ability", "AbilityPool", "ArrowPointerPosition", "BaseDeck", "CardPool", "CombatCache", "CurrentDeck",
        "CurrentPuzzleLevelInSet", "CurrentPuzzleSet", "CurrentScreen", "DeadFairiesCount", "DelayedInfect",
        "DelayedRankChange", "DelayedWeb", "DraftStep", "Drafting", "EndlessDepth", "EndlessResultsTrack",
        "ExecutionQueue", "FeedDecksStorage", "FinalBossClearBaseDeck", "GameMode", "GameOver", "GamePhase", "IdleTimer",
        "LevelCardPool", "Lives", "LoadLevel", "NextDeck", "NumberOfCardsFlipped", "OnStartMessages", "PrestigeMemory",
        "PreviouslyRemoved", "PuzzleFeedDeck", "RebirthStack", "RequestingInput", "SlowChain", "SoulsPositions",
        "SuitsDrawHistory", "Tooltip", "TotalPoints", "TurnNumber", "Tutorial", "UIPhase", "WinCondition",
    };

    /// <summary>
    /// Unique components without data, switched on and off through a bool on the context, as in
    /// game.isStalemate. None of these names has an entry in Fields, so each also turns up in
    /// Flags, and none appears in UniqueData. A flag that gains a field has to move to UniqueData
    /// and get a Fields entry. Slot and FaceUp are flags too but are missing here because they are
    /// not unique. The order is ordinal on the bare names: "EndOfTurn" precedes
    /// "EndlessRunCompleted", and "Activation" precedes "ActivationAura", the reverse of their
    /// order in Names.
    /// </summary>
    public static readonly string[] UniqueFlags =
    {
        "AbilityDrag", "AbilityTarget", "Activation", "ActivationAura", "AfterResolutionEffects", "AttackHeroPhase",
        "BeingDraggedOverEffectActive", "CheckReview", "CurrentEffect", "Defense", "DefenseLock", "DemonSummoned",
        "DismountNoTrample", "DismountTrample", "DoubleTime", "DovePresent", "DragOver", "DragOverEffectActive",
        "DragStart", "DragStartRefresh", "Drop", "Elevated", "EndOfTurn", "EndlessRunCompleted", "EndlessStageCompleted",
        "ExecuteAbility", "FlipReactionTarget", "HelpDeclined", "Hero", "Highlight", "LastEnergyProc", "LonelyBoss",
        "MatchResolution", "NextTurn", "Offense", "OffenseLock", "ProhibitDecay", "Redraft", "Reinforcements",
        "RequestReview", "SelectedTarget", "SkipCombat", "SkipEnabled", "SpaceshipBroke", "Stalemate", "Touched",
        "TrueAttempt", "TutorialDrag", "UpdateSagaLobby",
    };

    /// <summary>The 88 data components with the parameters of their add and replace accessors.</summary>
    public static readonly Dictionary<string, string> Fields = new()
    {
        // board
        ["Ability"] = "newObj:Ability",
        ["AbilityView"] = "newView:AbilityView",
        ["BaseRank"] = "newValue:Int32",
        ["Card"] = "newObj:Card",
        ["Counter"] = "newValue:Int32",
        ["Direction"] = "newFaceRight:Boolean",
        ["FeedDeck"] = "newObj:StartingDeck",
        ["GameResource"] = "newType:GameResource",
        ["HeroView"] = "newView:HeroView",
        ["Position"] = "newValue:Vector2",
        ["Rank"] = "newValue:Int32",
        ["Suit"] = "newValue:Suit",
        ["Traits"] = "newList:List<Trait>",
        ["View"] = "newObj:View",
        // turn flow and queue
        ["Countdown"] = "newTimeLeft:Single",
        ["Effect"] = "newObj:Effect",
        ["ExecutionQueue"] = "newList:LinkedList<GameEntity>",
        ["GamePhase"] = "newPhase:GamePhases",
        ["Owners"] = "newList:List<GameEntity>",
        ["Triggered"] = "newTriggers:List<Trigger>",
        ["TurnNumber"] = "newValue:Int32",
        // combat
        ["AttackCooldown"] = "newValue:Int32, newMax:Int32",
        ["CombatCache"] = "newDefensePosition:Vector2, newCardsUnderDefense:GameEntity[], newIsWolfAttack:Boolean, " +
                          "newOffenseStrength:Int32, newDefenseStrength:Int32",
        ["PreDamageStrengthCache"] = "newValue:Int32",
        ["PreTerrorRank"] = "newValue:Int32",
        // card state and movement
        ["DelayedPositionChange"] = "newValue:Vector2",
        ["FlippingFaceDown"] = "newIsFirstHalf:Boolean",
        ["FlippingFaceUp"] = "newIsFirstHalf:Boolean",
        ["UpdateRankDelayed"] = "newChange:Int32",
        ["WindUp"] = "newLeanLeft:Boolean",
        // decks
        ["AbilityPool"] = "newPool:List<Ability>",
        ["BaseDeck"] = "newList:List<Card>",
        ["CardPool"] = "newList:List<Card>",
        ["CurrentDeck"] = "newList:List<Card>",
        ["FeedDecksStorage"] = "newList:List<StartingDeck>",
        ["FinalBossClearBaseDeck"] = "newSuit:Suit",
        ["FinalBossEntry"] = "newBoss:CardAsset",
        ["LevelCardPool"] = "newList:List<Card>",
        ["NextDeck"] = "newList:List<Card>",
        ["NumberOfCardsFlipped"] = "newValue:Int32",
        ["PrestigeMemory"] = "newList:List<String>",
        ["PreviouslyRemoved"] = "newCards:Queue<String>",
        ["PuzzleFeedDeck"] = "newList:Queue<Card>",
        ["RebirthStack"] = "newStack:Stack<Card>",
        ["SoulsPositions"] = "newList:List<Vector2>",
        ["SuitsDrawHistory"] = "newQueue:Queue<Suit>",
        // drag and targets
        ["ArrowPointerPosition"] = "newValue:Vector2",
        ["RequestingInput"] = "newInputType:InputRequestType",
        ["SlowChain"] = "newStart:Vector2, newBorderHit:Boolean",
        ["Tooltip"] = "newType:TooltipType",
        // board cues
        ["AnimateProgressBar"] = "newChangesList:List<ValueTuple<Single, Single>>",
        ["Blast"] = "newValue:Int32, newType:BlastType, newSource:GameEntity, newTarget:GameEntity",
        ["BloodBlast"] = "newSource:Vector2, newTarget:Vector2",
        ["OnDeathExplosion"] = "newSource:GameEntity",
        ["OnStartMessages"] = "newSequense:List<FloatingMessage>",
        ["PhoenixExplosion"] = "newSource:GameEntity",
        ["PointsBlast"] = "newStart:RectTransform, newFinish:RectTransform, newQuantity:Int32, newT:Single",
        ["SoulBlast"] = "newSource:Vector2, newTarget:Vector2",
        ["TransformationBlast"] = "newOriginalName:String",
        // card view cues
        ["BounceOnHit"] = "newDir:Vector2, newStrength:Int32",
        ["IconOverride"] = "newValue:Sprite",
        ["PicOverride"] = "newSprite:Sprite",
        ["StarOverride"] = "newDoHide:Boolean",
        // level outcome
        ["DeadFairiesCount"] = "newCount:Int32",
        ["DelayedCardCreate"] = "newSpot:GameEntity, newPos:Vector2, newCardname:String, newIsFaceUp:Boolean",
        ["DelayedInfect"] = "newCountdown:Single",
        ["DelayedRankChange"] = "newCountdown:Single",
        ["DelayedWeb"] = "newCountdown:Single",
        ["GameOver"] = "newState:GameOverStates",
        ["WinCondition"] = "newValue:WinConditions",
        // modes, runs and progress
        ["CurrentPuzzleLevelInSet"] = "newValue:Int32",
        ["CurrentPuzzleSet"] = "newValue:Int32",
        ["DelayedOffer"] = "newN:Int32",
        ["Drafting"] = "newQueue:Queue<DraftStepTypes>",
        ["DraftStep"] = "newType:DraftStepTypes",
        ["EndlessDepth"] = "newValue:Int32",
        ["EndlessResultsTrack"] = "newWinBest:List<ValueTuple<Int32, Int32>>",
        ["GameMode"] = "newMode:GameModes",
        ["Lives"] = "newValue:Int32",
        ["LoadLevel"] = "newLevel:Int32",
        ["OnOffer"] = "newN:Int32",
        ["TotalPoints"] = "newValue:Int32",
        // screens, tutorial and services
        ["CurrentScreen"] = "newScreen:GameScreens",
        ["IdleTimer"] = "newTime:Single",
        ["ReportAchievement"] = "newName:String",
        ["ReportLeaderboard"] = "newLeaderboardId:String, newPoints:Int32",
        ["Tutorial"] = "newStep:TutorialStepAsset",
        ["UIPhase"] = "newPhase:UIPhases",
    };

    /// <summary>The own components: every name that is not a listener component.</summary>
    public static IEnumerable<string> Own => Names.Where(n => !n.EndsWith("Listener", StringComparison.Ordinal));

    /// <summary>
    /// Components without data, found by elimination: a name in Own with no entry in Fields. "Slot"
    /// passes, "Card" is dropped because Fields has it, and "CardListener" was already dropped by
    /// Own. A data component left out of Fields would therefore be taken for a flag without any
    /// error here. The result keeps the index order of Names, beginning with AbilityDrag,
    /// AbilityTarget, ActivationAura, Activation. Both filters are lazy and run again on each
    /// enumeration, so a caller that needs a count or several passes may want to copy the result
    /// into an array first.
    /// </summary>
    public static IEnumerable<string> Flags => Own.Where(n => !Fields.ContainsKey(n));

    /// <summary>The events of each component in the order it declares them.</summary>
    public static readonly Dictionary<string, string[]> Events = new()
    {
        ["Ability"] = new[] { "AnyAbility" },
        ["Card"] = new[] { "AnyCard", "Card" },
        ["Counter"] = new[] { "Counter", "CounterRemoved" },
        ["Covered"] = new[] { "Covered", "CoveredRemoved" },
        ["Dead"] = new[] { "Dead", "DeadRemoved" },
        ["Direction"] = new[] { "Direction" },
        ["FaceUp"] = new[] { "FaceUp", "FaceUpRemoved" },
        ["GameResource"] = new[] { "AnyGameResource" },
        ["Hero"] = new[] { "AnyHero" },
        ["Position"] = new[] { "Position" },
        ["Rank"] = new[] { "Rank", "AnyRank" },
        ["Slot"] = new[] { "AnySlot" },
        ["Suit"] = new[] { "Suit" },
        ["Traits"] = new[] { "Traits" },
        ["Activation"] = new[] { "Activation", "AnyActivation", "AnyActivationRemoved" },
        ["Completed"] = new[] { "AnyCompleted" },
        ["Destroyed"] = new[] { "Destroyed" },
        ["ExecuteAbility"] = new[] { "ExecuteAbility" },
        ["GamePhase"] = new[] { "AnyGamePhase" },
        ["Triggered"] = new[] { "Triggered" },
        ["TurnNumber"] = new[] { "AnyTurnNumber" },
        ["AttackCooldown"] = new[] { "AttackCooldown" },
        ["AttackingHero"] = new[] { "AttackingHero", "AnyAttackingHero" },
        ["Defense"] = new[] { "Defense", "DefenseRemoved" },
        ["DefenseLock"] = new[] { "DefenseLock" },
        ["Offense"] = new[] { "Offense", "OffenseRemoved" },
        ["OffenseLock"] = new[] { "OffenseLock" },
        ["ProvokeDance"] = new[] { "ProvokeDance", "ProvokeDanceRemoved" },
        ["ReadyToAttackHero"] = new[] { "ReadyToAttackHero", "ReadyToAttackHeroRemoved" },
        ["DragonShove"] = new[] { "DragonShove" },
        ["Entering"] = new[] { "Entering" },
        ["FlippingFaceDown"] = new[] { "FlippingFaceDown", "FlippingFaceDownRemoved" },
        ["FlippingFaceUp"] = new[] { "FlippingFaceUp", "FlippingFaceUpRemoved" },
        ["FlyLeave"] = new[] { "FlyLeave" },
        ["LeaveInDirection"] = new[] { "LeaveInDirection" },
        ["NewFaceUpCard"] = new[] { "NewFaceUpCard" },
        ["Pickup"] = new[] { "Pickup" },
        ["Played"] = new[] { "Played", "PlayedRemoved" },
        ["WindUp"] = new[] { "WindUp" },
        ["BaseDeck"] = new[] { "AnyBaseDeck" },
        ["FinalBossEntry"] = new[] { "FinalBossEntry" },
        ["LevelCardPool"] = new[] { "AnyLevelCardPool" },
        ["PuzzleFeedDeck"] = new[] { "AnyPuzzleFeedDeck" },
        ["AbilityDrag"] = new[] { "AnyAbilityDragRemoved" },
        ["ArrowPointerPosition"] = new[] { "AnyArrowPointerPosition", "AnyArrowPointerPositionRemoved" },
        ["DragOver"] = new[] { "DragOver", "DragOverRemoved" },
        ["DragStart"] = new[] { "DragStart", "DragStartRemoved" },
        ["DragStartRefresh"] = new[] { "DragStartRefresh" },
        ["Drop"] = new[] { "AnyDrop" },
        ["Elevated"] = new[] { "Elevated", "ElevatedRemoved", "AnyElevated", "AnyElevatedRemoved" },
        ["Highlight"] = new[] { "Highlight", "HighlightRemoved" },
        ["RequestingInput"] = new[] { "AnyRequestingInput", "AnyRequestingInputRemoved" },
        ["SameColorDrop"] = new[] { "AnySameColorDrop" },
        ["SlowChain"] = new[] { "AnySlowChain", "AnySlowChainRemoved" },
        ["Tooltip"] = new[] { "AnyTooltip", "AnyTooltipRemoved", "Tooltip", "TooltipRemoved" },
        ["Touched"] = new[] { "Touched", "TouchedRemoved" },
        ["ActivationAura"] = new[] { "AnyActivationAura" },
        ["ActivationFadeOut"] = new[] { "AnyActivationFadeOut" },
        ["AnimateProgressBar"] = new[] { "AnyAnimateProgressBar" },
        ["Blast"] = new[] { "AnyBlast" },
        ["BloodBlast"] = new[] { "AnyBloodBlast" },
        ["DemonSummoned"] = new[] { "AnyDemonSummoned" },
        ["FlashTarget"] = new[] { "AnyFlashTarget" },
        ["ImmunityProc"] = new[] { "AnyImmunityProc" },
        ["LastEnergyProc"] = new[] { "AnyLastEnergyProc" },
        ["NoTarget"] = new[] { "NoTarget" },
        ["OnDeathExplosion"] = new[] { "AnyOnDeathExplosion" },
        ["OnStartMessages"] = new[] { "AnyOnStartMessages", "AnyOnStartMessagesRemoved" },
        ["PhoenixExplosion"] = new[] { "AnyPhoenixExplosion" },
        ["PointsBlast"] = new[] { "AnyPointsBlast" },
        ["RankChangeCircle"] = new[] { "RankChangeCircle", "AnyRankChangeCircle" },
        ["SoulBlast"] = new[] { "AnySoulBlast" },
        ["TransformationBlast"] = new[] { "AnyTransformationBlast" },
        ["BigPump"] = new[] { "BigPump" },
        ["BigTremble"] = new[] { "BigTremble" },
        ["BounceOnHit"] = new[] { "BounceOnHit" },
        ["FalseSwing"] = new[] { "FalseSwing" },
        ["IconOverride"] = new[] { "IconOverride" },
        ["OfferScaleIn"] = new[] { "OfferScaleIn" },
        ["PicOverride"] = new[] { "PicOverride" },
        ["PumpAbility"] = new[] { "PumpAbility" },
        ["PumpHourglass"] = new[] { "PumpHourglass" },
        ["ShrinkOnHit"] = new[] { "ShrinkOnHit" },
        ["SmallPump"] = new[] { "SmallPump" },
        ["StarOverride"] = new[] { "StarOverride" },
        ["Tremble"] = new[] { "Tremble" },
        ["UpdateCornerIcon"] = new[] { "UpdateCornerIcon" },
        ["DelayedInfect"] = new[] { "DelayedInfectRemoved" },
        ["DelayedRankChange"] = new[] { "DelayedRankChangeRemoved" },
        ["DelayedWeb"] = new[] { "DelayedWebRemoved" },
        ["GameOver"] = new[] { "AnyGameOver", "AnyGameOverRemoved" },
        ["LonelyBoss"] = new[] { "AnyLonelyBoss" },
        ["Reinforcements"] = new[] { "AnyReinforcements" },
        ["Stalemate"] = new[] { "AnyStalemate", "AnyStalemateRemoved" },
        ["CurrentPuzzleSet"] = new[] { "AnyCurrentPuzzleSet" },
        ["Drafting"] = new[] { "AnyDrafting", "AnyDraftingRemoved" },
        ["DraftStep"] = new[] { "AnyDraftStep" },
        ["EndlessDepth"] = new[] { "AnyEndlessDepth" },
        ["EndlessRunCompleted"] = new[] { "AnyEndlessRunCompleted" },
        ["EndlessStageCompleted"] = new[] { "AnyEndlessStageCompleted" },
        ["Lives"] = new[] { "AnyLives" },
        ["LoadLevel"] = new[] { "AnyLoadLevel" },
        ["OnOffer"] = new[] { "OnOffer", "AnyOnOffer" },
        ["CheckReview"] = new[] { "AnyCheckReview" },
        ["CurrentScreen"] = new[] { "AnyCurrentScreen" },
        ["DoubleTime"] = new[] { "AnyDoubleTime" },
        ["ReportAchievement"] = new[] { "AnyReportAchievement" },
        ["ReportLeaderboard"] = new[] { "AnyReportLeaderboard" },
        ["RequestReview"] = new[] { "AnyRequestReview" },
        ["SkipEnabled"] = new[] { "AnySkipEnabled", "AnySkipEnabledRemoved" },
        ["Tutorial"] = new[] { "AnyTutorial", "AnyTutorialRemoved" },
        ["UIPhase"] = new[] { "AnyUIPhase" },
    };

    /// <summary>The events whose priority is not 0.</summary>
    public static readonly Dictionary<string, int> Priorities = new()
    {
        ["AnyCard"] = -2, ["AnySlot"] = -2,
        ["AnyBlast"] = -1, ["AnyBloodBlast"] = -1, ["AnyOnDeathExplosion"] = -1, ["AnyPhoenixExplosion"] = -1,
        ["AnySoulBlast"] = -1, ["AnyTransformationBlast"] = -1, ["AnyActivationRemoved"] = -1,
        ["AnyRequestingInputRemoved"] = -1,
        ["AnyActivationFadeOut"] = 1, ["AnyLastEnergyProc"] = 1, ["AnySlowChain"] = 1, ["FinalBossEntry"] = 1,
    };

    /// <summary>The members of the Game event feature in the order it runs them.</summary>
    public static readonly string[] EventSystemOrder =
    {
        "AnyCard", "AnySlot", "AnyActivationRemoved", "AnyBlast", "AnyBloodBlast", "AnyOnDeathExplosion",
        "AnyPhoenixExplosion", "AnyRequestingInputRemoved", "AnySoulBlast", "AnyTransformationBlast", "AnyAbility",
        "AnyAbilityDragRemoved", "Activation", "AnyActivation", "AnyActivationAura", "AnyAnimateProgressBar",
        "AnyArrowPointerPosition", "AnyArrowPointerPositionRemoved", "AttackCooldown", "AttackingHero",
        "AnyAttackingHero", "AnyBaseDeck", "BigPump", "BigTremble", "BounceOnHit", "Card", "AnyCheckReview",
        "AnyCompleted", "Counter", "CounterRemoved", "Covered", "CoveredRemoved", "AnyCurrentPuzzleSet",
        "AnyCurrentScreen", "Dead", "DeadRemoved", "Defense", "DefenseRemoved", "DefenseLock",
        "DelayedInfectRemoved", "DelayedRankChangeRemoved", "DelayedWebRemoved", "AnyDemonSummoned", "Destroyed",
        "Direction", "AnyDoubleTime", "AnyDrafting", "AnyDraftingRemoved", "AnyDraftStep", "DragonShove", "DragOver",
        "DragOverRemoved", "DragStart", "DragStartRemoved", "DragStartRefresh", "AnyDrop", "Elevated",
        "ElevatedRemoved", "AnyElevated", "AnyElevatedRemoved", "AnyEndlessDepth", "AnyEndlessRunCompleted",
        "AnyEndlessStageCompleted", "Entering", "ExecuteAbility", "FaceUp", "FaceUpRemoved", "FalseSwing",
        "AnyFlashTarget", "FlippingFaceDown", "FlippingFaceDownRemoved", "FlippingFaceUp", "FlippingFaceUpRemoved",
        "FlyLeave", "AnyGameOver", "AnyGameOverRemoved", "AnyGamePhase", "AnyGameResource", "AnyHero", "Highlight",
        "HighlightRemoved", "IconOverride", "AnyImmunityProc", "LeaveInDirection", "AnyLevelCardPool", "AnyLives",
        "AnyLoadLevel", "AnyLonelyBoss", "NewFaceUpCard", "NoTarget", "Offense", "OffenseRemoved", "OffenseLock",
        "OfferScaleIn", "OnOffer", "AnyOnOffer", "AnyOnStartMessages", "AnyOnStartMessagesRemoved", "Pickup",
        "PicOverride", "Played", "PlayedRemoved", "AnyPointsBlast", "Position", "ProvokeDance",
        "ProvokeDanceRemoved", "PumpAbility", "PumpHourglass", "AnyPuzzleFeedDeck", "Rank", "AnyRank",
        "RankChangeCircle", "AnyRankChangeCircle", "ReadyToAttackHero", "ReadyToAttackHeroRemoved",
        "AnyReinforcements", "AnyReportAchievement", "AnyReportLeaderboard", "AnyRequestingInput",
        "AnyRequestReview", "AnySameColorDrop", "ShrinkOnHit", "AnySkipEnabled", "AnySkipEnabledRemoved",
        "AnySlowChainRemoved", "SmallPump", "AnyStalemate", "AnyStalemateRemoved", "StarOverride", "Suit",
        "AnyTooltip", "AnyTooltipRemoved", "Tooltip", "TooltipRemoved", "Touched", "TouchedRemoved", "Traits",
        "Tremble", "Triggered", "AnyTurnNumber", "AnyTutorial", "AnyTutorialRemoved", "AnyUIPhase",
        "UpdateCornerIcon", "WindUp", "AnyActivationFadeOut", "FinalBossEntry", "AnyLastEnergyProc", "AnySlowChain",
    };

    /// <summary>The one-frame components in the order the cleanup step ends them; true where it destroys the entity.</summary>
    public static readonly (string Name, bool Destroys)[] Cleanup =
    {
        ("ReportAchievement", false), ("ActivationAura", false), ("ActivationFadeOut", false),
        ("AnimateProgressBar", true), ("AttackingHero", false), ("BigPump", false), ("BigTremble", false),
        ("Blast", true), ("BloodBlast", true), ("BounceOnHit", false), ("CheckReview", true), ("DemonSummoned", true),
        ("DragStartRefresh", false), ("Drop", false), ("EndlessStageCompleted", true), ("Entering", false),
        ("FalseSwing", false), ("FlashTarget", false), ("IconOverride", false), ("ImmunityProc", false),
        ("LonelyBoss", true), ("NoTarget", false), ("OfferScaleIn", false), ("OnDeathExplosion", true),
        ("PhoenixExplosion", true), ("Pickup", false), ("PumpAbility", false), ("PumpHourglass", false),
        ("RankChangeCircle", false), ("ReportLeaderboard", false), ("RequestReview", true), ("SelectedTarget", false),
        ("ShrinkOnHit", false), ("SmallPump", false), ("SoulBlast", true), ("TransformationBlast", false),
        ("Tremble", false), ("Triggered", false), ("UpdateCornerIcon", false), ("UpdateSagaLobby", true),
        ("PointsBlast", true), ("SameColorDrop", true),
    };

    /// <summary>
    /// Gives a component's expected index as its position in Names, counted from zero: "Ability" is
    /// 0, "ActivationAura" 5 and "Activation" 6. Inserting a name raises the index of each name
    /// after it, listeners included. The argument must be the bare name in its exact case;
    /// "CardComponent" or "card" is not found and gives -1 instead of an exception, so a caller
    /// should not use the result as an array position without checking it. If a name were listed
    /// twice, the first position would be returned.
    /// </summary>
    public static int Index(string name) => Array.IndexOf(Names, name);

    /// <summary>A type as C# would write it, without namespaces: List&lt;Card&gt;, GameEntity[].</summary>
    public static string TypeText(Type type)
    {
        // Arrays are handled first because an array type does not count as generic, even when its
        // elements are: List<Card>[] would otherwise fall through to the next line and come out
        // with its raw runtime name. The element type goes through the same method and the
        // brackets are added afterwards, so GameEntity[] becomes "GameEntity" plus "[]".
        // GetElementType returns null only for types that have no element type, which the IsArray
        // test has excluded, and this is why the null-forgiving mark holds.
        if (type.IsArray) return TypeText(type.GetElementType()!) + "[]";
        // Plain types end the recursion with their runtime name, not the C# keyword: int gives
        // "Int32", float "Single", bool "Boolean" and string "String". The entries in Fields must
        // be spelled the same way, so "newValue:int" would never match. The namespace is dropped
        // as well, which means that two types of the same name from different namespaces give the
        // same text; Vector2 reads "Vector2" whichever library it comes from.
        if (!type.IsGenericType) return type.Name;
        // The runtime name of a generic type ends in a backtick and the number of its type
        // parameters, such as List`1 or ValueTuple`2. Cutting at the backtick leaves "List" or
        // "ValueTuple". This relies on the backtick being there, as it is for the generic types
        // named in Fields: List, LinkedList, Queue, Stack and ValueTuple.
        var name = type.Name.Substring(0, type.Name.IndexOf('`'));
        // Each type argument goes through the same method, so nesting works to any depth. For a
        // List of (float, float) tuples, the inner call joins "Single" and "Single" into
        // "ValueTuple<Single, Single>" and the outer one wraps that as "List<ValueTuple<Single,
        // Single>>", the text Fields has for AnimateProgressBar. Names given to tuple elements are
        // not part of the type and do not show. The separator here is the same ", " that
        // Parameters puts between parameters, so compare a parameter list as one whole string;
        // splitting it at the commas would cut such types in two.
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(TypeText)) + ">";
    }

    /// <summary>Parameters of a method as "name:Type" joined by ", ".</summary>
    public static string Parameters(MethodInfo method) =>
        string.Join(", ", method.GetParameters().Select(p => p.Name + ":" + TypeText(p.ParameterType)));
}
