namespace Velmora;

/// <summary>Its owner walks off the board the way it faces; it is destroyed when the effect is over.</summary>
public sealed class LeaveInDirectionEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        owner.isLeaveInDirection = true;
        owner.isStayOnTop = true;
    }
}

public sealed class LeaveInDirectionEffectAsset : EffectAsset
{
    public override Effect Create() => new LeaveInDirectionEffect();
}
