namespace Velmora;

/// <summary>Plays a clip of the sound bank, when the bank holds it.</summary>
internal static class EffectSounds
{
    public static void Play(Contexts contexts, Func<SoundBankAsset, Velmora.Engine.AudioClip?> clip)
    {
        if (contexts.sound.hasSoundBank && clip(contexts.sound.soundBank.obj) is { } found)
            contexts.sound.CreateEntity().AddPlaySound(found);
    }
}
