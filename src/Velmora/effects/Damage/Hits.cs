namespace Velmora;

/// <summary>A hit: the projectile, the damage and the acting card's pump, always together.</summary>
internal static class Hits
{
    public static void Hit(Contexts contexts, GameEntity source, GameEntity target, int damage, BlastType type)
    {
        contexts.game.CreateEntity().AddBlast(damage, type, source, target);
        GameLogicService.instance.DealDamageTo(source, target, damage, false);
        source.isPumpAbility = true;
    }
}
