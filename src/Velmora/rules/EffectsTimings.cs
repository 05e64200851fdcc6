namespace Velmora;

/// <summary>
/// How long each effect class lasts, as a multiple of the base time unit. The lookup is by exact class:
/// a subclass of a listed class is not listed, and an unlisted class takes no time.
/// </summary>
public static class EffectsTimings
{
    public const float NORMAL_UNIT = 0.4f;
    public const float FASTER_UNIT = 0.3f;

    public static readonly float zoomInTime = 0.33f;
    public static readonly float trailerZoomTime = 1.15f;

    /// <summary>Whether faster animation is on; read anew at every use. The game points it at its state.</summary>
    public static Func<bool> isDoubleTime = () => false;

    /// <summary>Multipliers keyed by effect class name.</summary>
    public static readonly IReadOnlyDictionary<string, float> map = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["ActivationMarkerDelayEffect"] = 0.8f,
        ["AddTraitToRandomTargetEffect"] = 1f,
        ["BallistaEffect"] = 0.85f,
        ["ChangeGameResourceEffect"] = 1f,
        ["ChangeRankEffect"] = 0.7f,
        ["TreefolkGrowthEffect"] = 0.7f,
        ["BubbleGolemEffect"] = 0.6f,
        ["ChangeRankAlliesEffect"] = 1.4f,
        ["ChangeRankBasedOnNAlliesEffect"] = 1f,
        ["SetRankBasedOnAlliesEffect"] = 0.6f,
        ["ChangeRankReaperEffect"] = 0.7f,
        ["RegenerateEffect"] = 0.8f,
        ["RegenerateToFullEffect"] = 0.8f,
        ["GrantStrengthToKillerEffect"] = 0.8f,
        ["ChangeCounterEffect"] = 0.8f,
        ["TransformRandomEnemyEffect"] = 1f,
        ["TransformIntoEffect"] = 1f,
        ["CreateNewCardOnTopEffect"] = 1f,
        ["CreateNewCardUnderEffect"] = 1f,
        ["CreateNNewCardsUnderEffect"] = 1f,
        ["ExploreEffect"] = 1f,
        ["ExploreRandomEffect"] = 1f,
        ["DamageAllEffect"] = 1f,
        ["HealAllEffect"] = 1f,
        ["DamageRandomTargetEffect"] = 1f,
        ["TankShotEffect"] = 1f,
        ["ShootCoveredCardAtRandomTargetEffect"] = 1.2f,
        ["DamageClosestTargetEffect"] = 1f,
        ["SecondaryShotEffect"] = 1f,
        ["DealDamageToFlippedEnemyEffect"] = 0.55f,
        ["DamageTargetByHeroEffect"] = 0.7f,
        ["DelayEffect"] = 0.5f,
        ["PutOnTopEffect"] = 1f,
        ["TakeOverPositionEffect"] = 1f,
        ["HitHeroEffect"] = 1.8f,
        ["HitDelayEffect"] = 1f,
        ["DieEffect"] = 0.36f,
        ["LeaveInDirectionEffect"] = 1.2f,
        ["FlyLeaveEffect"] = 2f,
        ["PickupEffect"] = 1f,
        ["FlipFaceUpEffect"] = 0.8f,
        ["FlipFaceDownEffect"] = 0.8f,
        ["MassFlipFaceDownEffect"] = 0.8f,
        ["FlyToRandomCreatureEffect"] = 0.55f,
        ["FlyToRandomLandingEffect"] = 0.55f,
        ["MoveToLandingEffect"] = 0.55f,
        ["TankMoveEffect"] = 0.55f,
        ["SuckBloodAndTakeOverEffect"] = 0.6f,
        ["JumpIntoPositionEffect"] = 0.7f,
        ["MultiplyRankEffect"] = 0.85f,
        ["DoppelgangerEffect"] = 0.85f,
        ["SuckLifeFromAll"] = 4f,
        ["SetEnemiesRankToOneEffect"] = 1f,
        ["ChangeRankAllEnemiesEffect"] = 1f,
        ["WormEffect"] = 1f,
        ["HideUnderBodyguardEffect"] = 0.5f,
        ["CallWolvesEffect"] = 1f,
        ["CallFlippedAllyUnderEffect"] = 0.6f,
        ["CallAlliesUnderEffect"] = 0.6f,
        ["RatKingEffect"] = 0.9f,
        ["FromLockToCombatEffect"] = 0.45f,
        ["StepOnSpikeEffect"] = 0.33f,
        ["FlipTargetFaceDownEffect"] = 2f,
        ["SplitIfEven"] = 1f,
        ["AddNewCardsOnTopDailyEffect"] = 2f,
        ["AddExtensionAtTheBottomDailyEffect"] = 1f,
        ["MoveCardsToDelayedPositionEffect"] = 1f,
        ["TerrorizeOnAttackEffect"] = 0.8f,
        ["ReplaceRandomBlankWithCardEffect"] = 0.8f,
        ["NecromancerEffect"] = 0.8f,
        ["GingerbreadDismountEffect"] = 0.2f,
        ["DismountTransformEffect"] = 0.3f,
        ["DoubleDismountEffect"] = 0.3f,
        ["DragonShoveEffect"] = 2.2f,
        ["SpiderEffect"] = 1.2f,
    };

    /// <summary>The base time unit in seconds: 0.3 with faster animation on, else 0.4.</summary>
    public static float defaultTiming => DefaultTiming(isDoubleTime());

    public static float DefaultTiming(bool doubleTime) => doubleTime ? FASTER_UNIT : NORMAL_UNIT;

    /// <summary>Seconds the effect lasts, looked up by its exact run-time class.</summary>
    public static float GetTiming(Effect effect) => GetTiming(effect.GetType());

    public static float GetTiming(Type effectClass) => GetTiming(effectClass, isDoubleTime());

    public static float GetTiming(Type effectClass, bool doubleTime) =>
        map.TryGetValue(effectClass.Name, out var multiplier) ? multiplier * DefaultTiming(doubleTime) : 0f;
}
