namespace Velmora;

/// <summary>Plays a named clip of the sound bank at its place in the queue, with or without the activation.</summary>
public sealed class PlaySoundEffect : Effect
{
    public AudioClipData clipData;
    public BoolData requiresActivation;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => requiresActivation.value;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (!contexts.sound.hasSoundBank || clipData.clip is null) return;
        if (SoundBankAsset.ClipNamed(contexts.sound.soundBank.obj, clipData.clip) is { } clip)
            contexts.sound.CreateEntity().AddPlaySound(clip);
    }
}

public sealed class PlaySoundEffectAsset : EffectAsset, IContentChecked
{
    public AudioClipDataAsset clipDataAsset;
    public BoolDataAsset requiresActivation;

    public override Effect Create() => new PlaySoundEffect { clipData = clipDataAsset.Create(), requiresActivation = requiresActivation.Create() };

    public IEnumerable<(string field, string message)> Check(ContentPack pack)
    {
        if (clipDataAsset?.clipAsset is { } name && !SoundBankAsset.HasClipNamed(name))
            yield return ("clipDataAsset", $"the sound bank has no clip named '{name}'");
    }
}

/// <summary>Plays the activation sound.</summary>
public sealed class PlayActivationSoundEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner) => contexts.sound.CreateEntity().isPlayActivationSound = true;
}

public sealed class PlayActivationSoundEffectAsset : EffectAsset
{
    public override Effect Create() => new PlayActivationSoundEffect();
}
