using Velmora;
using Velmora.Ecs;

// Sound requests and settings. Requests are destroyed with their entity at the end of the frame,
// in the order declared here.

[Sound, Unique, Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed)]
public sealed class MusicOnComponent : IComponent { }

[Sound, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class PlayActivationSoundComponent : IComponent { }

[Sound, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class PlayActivationSoundOnCardComponent : IComponent
{
    public string cardName;
}

[Sound, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class PlayAttackSoundComponent : IComponent { }

[Sound, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class PlayAttackSoundOnCardComponent : IComponent
{
    public string cardName;
}

[Sound, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class PlayDeathSoundComponent : IComponent
{
    public string name;
}

/// <summary>The jingle that is playing; its added event is heard after every other sound event.</summary>
[Sound, Unique, Event(EventTarget.Any, EventType.Added, 1), Event(EventTarget.Any, EventType.Removed)]
public sealed class PlayJingleComponent : IComponent
{
    public Velmora.Engine.AudioClip sound;
}

/// <summary>On a <see cref="PlaySoundComponent"/> request: it may play while a jingle is held.</summary>
[Sound]
public sealed class PlayOverJingleComponent : IComponent { }

[Sound, Event(EventTarget.Any, EventType.Added, 1), Cleanup(CleanupMode.DestroyEntity)]
public sealed class PlaySoundComponent : IComponent
{
    public Velmora.Engine.AudioClip sound;
}

[Sound, Unique]
public sealed class SoundBankComponent : IComponent
{
    public SoundBankAsset obj;
}

[Sound, Unique, Event(EventTarget.Any)]
public sealed class SoundOnComponent : IComponent { }
