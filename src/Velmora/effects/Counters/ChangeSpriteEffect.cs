using System.Numerics;
using Velmora.Engine;

namespace Velmora;

/// <summary>Shows another picture on the owner's card.</summary>
public sealed class ChangeSpriteEffect : Effect
{
    public SpriteData sprite;

    public override void Process(Contexts contexts, GameEntity owner) => SetPicture(owner, sprite);

    /// <summary>Puts the named picture on the card; a name no view has drawn yet is kept by name.</summary>
    internal static void SetPicture(GameEntity card, SpriteData sprite)
    {
        var name = sprite.sprite ?? "";
        card.ReplacePicOverride(SpriteLibrary.Get(name) ?? new Sprite(name, Vector2.One));
    }
}

public sealed class ChangeSpriteEffectAsset : EffectAsset
{
    public SpriteDataAsset sprite;

    public override Effect Create() => new ChangeSpriteEffect { sprite = sprite.Create() };
}
