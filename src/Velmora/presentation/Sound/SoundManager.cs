using System.Collections;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Plays the Sound context's requests: picks the clip (by card name for attacks, activations and deaths, with loud
/// and extra variants after a number of plays), picks the channel by the clip's name, honours the sound setting and
/// keeps ordinary sounds quiet while a jingle plays.
/// </summary>
public sealed class SoundManager : Behaviour, IAnyPlaySoundListener, IAnyPlayJingleListener, IAnyPlayJingleRemovedListener,
    IAnyPlayActivationSoundListener, IAnyPlayActivationSoundOnCardListener, IAnyPlayAttackSoundListener,
    IAnyPlayAttackSoundOnCardListener, IAnyPlayDeathSoundListener
{
    public const int LOUD_ATTACK_THRESHOLD = 5;
    public const int LOUD_ACTIVATIONS_THRESHOLD = 3;
    public const float JINGLE_HOLD_TIME = 4f;

    Contexts _contexts = null!;
    AudioSource _defaultSource = null!;
    List<AudioSource> _sources = new();

    /// <summary>The channel the cutscene player binds its audio track to.</summary>
    public AudioSource? cutscenesSource;
    public SoundBankAsset soundBank = null!;

    int _attackCounter;
    int _activationsCounter;

    internal int attackCounter => _attackCounter;
    internal int activationsCounter => _activationsCounter;

    /// <summary>
    /// A manager object under <paramref name="parent"/>: a default channel on the object and one child channel per
    /// name the bank maps clips to, plus the cutscene channel.
    /// </summary>
    public static SoundManager Create(SoundBankAsset bank, Transform? parent = null)
    {
        var obj = new GameObject("SoundManager", parent);
        obj.AddComponent<AudioSource>();
        foreach (var channel in new[] { SoundBankAsset.InterfaceChannel, SoundBankAsset.JinglesChannel })
            new GameObject(channel, obj.transform).AddComponent<AudioSource>();
        var manager = obj.AddComponent<SoundManager>();
        manager.soundBank = bank;
        manager.cutscenesSource = new GameObject("Cutscenes", obj.transform).AddComponent<AudioSource>();
        return manager;
    }

    /// <summary>Takes the channels, places the bank in the Sound context and starts listening to requests.</summary>
    public SoundManager Init()
    {
        _contexts = Contexts.sharedInstance;
        _defaultSource = gameObject.GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        _sources = gameObject.GetComponentsInChildren<AudioSource>(true).Where(s => s != _defaultSource).ToList();
        _attackCounter = LOUD_ATTACK_THRESHOLD;
        _activationsCounter = LOUD_ACTIVATIONS_THRESHOLD;

        var sound = _contexts.sound;
        sound.CreateEntity().AddSoundBank(soundBank);
        _contexts.AddAnyListeners(this);
        return this;
    }

    /// <summary>A request to play <paramref name="sound"/> once.</summary>
    public void CreatePlaySoundEntity(AudioClip sound, bool playOverJingle)
    {
        var e = _contexts.sound.CreateEntity();
        e.AddPlaySound(sound);
        e.isPlayOverJingle = playOverJingle;
    }

    public void PlaySound(AudioClip? sound) => PlaySound(sound, false);

    public void PlaySound(AudioClip? sound, bool playOverJingle)
    {
        var ctx = _contexts.sound;
        if (!ctx.isSoundOn) return;
        if (JingleHeld() && !playOverJingle) return;
        PlayOneShotViaSource(sound);
    }

    public void PlayJingle(AudioClip? sound)
    {
        if (_contexts.sound.isSoundOn) PlayOneShotViaSource(sound);
    }

    public void PlayOneShotViaSource(AudioClip? sound)
    {
        if (sound == null)
        {
            Log.Error("null sound file");
            return;
        }

        var channel = _defaultSource;
        if (soundBank.fileToFolderMap.TryGetValue(sound.name, out var folder))
        {
            channel = _sources.FirstOrDefault(s => s.gameObject.name == folder);
            if (channel == null) return;
        }

        channel.PlayOneShot(sound);
    }

    public void PlayActivationSound(string cardName)
    {
        if (!soundBank.uniqueActivations.TryGetValue(cardName, out var unique))
        {
            PlaySound(soundBank.genericActivation, false);
            return;
        }

        if (ReferenceEquals(unique, soundBank.silence)) return;
        if (soundBank.additionalActivations.TryGetValue(cardName, out var additional) && _activationsCounter >= LOUD_ACTIVATIONS_THRESHOLD)
        {
            PlaySound(additional, false);
            _activationsCounter = 0;
            return;
        }

        PlaySound(unique, false);
        _activationsCounter++;
    }

    public void PlayAttackSound(string attackersName)
    {
        if (soundBank.uniqueAttacks.TryGetValue(attackersName, out var unique))
        {
            if (soundBank.loudAttacks.TryGetValue(attackersName, out var loud) && _attackCounter >= LOUD_ATTACK_THRESHOLD)
            {
                PlaySound(loud, false);
                _attackCounter = 0;
                return;
            }

            PlaySound(unique, false);
            // a unique attack counts twice
            _attackCounter += 2;
            return;
        }

        var generic = soundBank.genericAttacks;
        if (generic.Count == 0)
        {
            Log.Error("the sound bank has no generic attack sounds");
            return;
        }

        PlaySound(generic[RandomService.game.Int(generic.Count)], false);
        _attackCounter++;
    }

    /// <summary>Diagnostic: the channel map and the unique activation clips.</summary>
    public void LogMaps()
    {
        foreach (var (k, v) in soundBank.fileToFolderMap) Log.Info(k + ":" + v);
        foreach (var clip in soundBank.uniqueActivations.Values) Log.Info(clip.name);
    }

    public void OnAnyPlaySound(SoundEntity entity, AudioClip sound) => PlaySound(sound, entity.isPlayOverJingle);

    public void OnAnyPlayJingle(SoundEntity entity, AudioClip sound)
    {
        // a jingle started while another is held takes its place: one holder only
        if (!KeepNewestJingle(entity)) return;
        PlayJingle(sound);
        if (isActiveAndEnabled) StartCoroutine(RemoveJingleAfterDelay());
    }

    public void OnAnyPlayJingleRemoved(SoundEntity entity)
    {
    }

    public void OnAnyPlayActivationSound(SoundEntity entity)
    {
        var activation = _contexts.game.activationEntity;
        if (activation == null || !activation.hasCard) return;
        if (activation.hasCounter && activation.counter.value == 2) PlaySound(soundBank.hourglassActivation, false);
        else PlayActivationSound(activation.card.obj.name);
    }

    public void OnAnyPlayActivationSoundOnCard(SoundEntity entity, string cardName) => PlayActivationSound(cardName);

    public void OnAnyPlayAttackSound(SoundEntity entity)
    {
        var offense = _contexts.game.offenseEntity;
        if (offense == null || !offense.hasCard) return;
        PlayAttackSound(offense.card.obj.name);
    }

    public void OnAnyPlayAttackSoundOnCard(SoundEntity entity, string cardName) => PlayAttackSound(cardName);

    public void OnAnyPlayDeathSound(SoundEntity entity, string name)
    {
        if (soundBank.uniqueDeaths.TryGetValue(name, out var clip)) PlaySound(clip, false);
    }

    IEnumerator RemoveJingleAfterDelay()
    {
        yield return new WaitForSeconds(JINGLE_HOLD_TIME);
        var ctx = _contexts.sound;
        KeepNewestJingle(null);
        if (ctx.playJingleEntity != null) ctx.RemovePlayJingle();
    }

    bool JingleHeld() => _contexts.sound.GetGroup(SoundMatcher.PlayJingle).count > 0;

    /// <summary>Destroys every jingle holder but the newest; whether <paramref name="entity"/> is still held.</summary>
    bool KeepNewestJingle(SoundEntity? entity)
    {
        var holders = _contexts.sound.GetGroup(SoundMatcher.PlayJingle);
        if (holders.count > 1)
        {
            SoundEntity? newest = null;
            foreach (var h in holders)
                if (newest == null || h.creationIndex > newest.creationIndex) newest = h;
            foreach (var h in holders.GetEntities())
                if (h != newest) h.Destroy();
        }

        return entity == null || entity.isEnabled && entity.hasPlayJingle;
    }
}
