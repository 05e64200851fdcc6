/*
 * Checks the generated Sound context, which mixes short-lived sound requests with lasting settings
 * such as the sound and music switches, the jingle and the sound bank. Table-driven tests compare
 * component names, accessors, callback signatures and system order with the arrays at the top. The
 * behaviour tests follow a frame: entities are created or flags set, SoundEventSystems.Execute
 * passes the changes to listeners, and SoundCleanupSystems.Cleanup then destroys the request
 * entities. Cleanup has to follow Execute, since it removes what the listeners are to be told
 * about. SoundRecorder logs the callbacks so that their order can be asserted.
 */
using Velmora.Ecs;
using Velmora.Engine;
using static Velmora.Tests.State.Other.Generated;

namespace Velmora.Tests.State.Other;

public class SoundContextTests
{
    /// <summary>
    /// Index order, used with Array.IndexOf to build matchers. Eleven listener components come
    /// first because of their Any prefix, so the first value component, MusicOn, has index 11.
    /// </summary>
    static readonly string[] Names =
    {
        "AnyMusicOnListener", "AnyMusicOnRemovedListener", "AnyPlayActivationSoundListener",
        "AnyPlayActivationSoundOnCardListener", "AnyPlayAttackSoundListener", "AnyPlayAttackSoundOnCardListener",
        "AnyPlayDeathSoundListener", "AnyPlayJingleListener", "AnyPlayJingleRemovedListener", "AnyPlaySoundListener",
        "AnySoundOnListener", "MusicOn", "PlayActivationSound", "PlayActivationSoundOnCard", "PlayAttackSound",
        "PlayAttackSoundOnCard", "PlayDeathSound", "PlayJingle", "PlayOverJingle", "PlaySound", "SoundBank",
        "SoundOn",
    };

    /// <summary>
    /// Components whose entities last for one frame. PlayJingle is left out because it is a unique
    /// value that survives cleanup, and PlayOverJingle because it only marks an entity that carries
    /// a request.
    /// </summary>
    static readonly string[] Requests =
    {
        "PlayActivationSound", "PlayActivationSoundOnCard", "PlayAttackSound", "PlayAttackSoundOnCard",
        "PlayDeathSound", "PlaySound",
    };

    /// <summary>
    /// The first nine are in name order; AnyPlayJingle and AnyPlaySound come after them, out of
    /// name order. AnyPlayJingleRemoved is not moved with its counterpart.
    /// </summary>
    static readonly string[] EventOrder =
    {
        "AnyMusicOn", "AnyMusicOnRemoved", "AnyPlayActivationSound", "AnyPlayActivationSoundOnCard",
        "AnyPlayAttackSound", "AnyPlayAttackSoundOnCard", "AnyPlayDeathSound", "AnyPlayJingleRemoved", "AnySoundOn",
        "AnyPlayJingle", "AnyPlaySound",
    };

    /// <summary>
    /// Callback parameters that follow the entity. An event without an entry here passes the entity
    /// alone, which covers flags and removed events.
    /// </summary>
    static readonly Dictionary<string, string> CallbackFields = new()
    {
        ["AnyPlayActivationSoundOnCard"] = "cardName:String",
        ["AnyPlayAttackSoundOnCard"] = "cardName:String",
        ["AnyPlayDeathSound"] = "name:String",
        ["AnyPlayJingle"] = "sound:AudioClip",
        ["AnyPlaySound"] = "sound:AudioClip",
    };

    [Fact]
    public void Lookup_holds_the_components_in_name_order()
    {
        Assert.Equal(22, SoundComponentsLookup.TotalComponents);
        Assert.Equal(Names, SoundComponentsLookup.componentNames);
        Assert.Equal(Names.Select(n => n + "Component").ToArray(), SoundComponentsLookup.componentTypes.Select(t => t.Name).ToArray());
        Assert.Equal(11, SoundComponentsLookup.MusicOn);
        Assert.Equal(19, SoundComponentsLookup.PlaySound);
        Assert.Equal(21, SoundComponentsLookup.SoundOn);
    }

    [Fact]
    public void Unique_and_flag_accessors_follow_the_declarations()
    {
        // Only unique components get a holder accessor. Requests such as PlaySound have none, so
        // several may exist at the same time.
        Assert.Equal(new SortedSet<string>(new[] { "musicOnEntity", "playJingleEntity", "soundBankEntity", "soundOnEntity" }, StringComparer.Ordinal),
            HolderAccessors(typeof(SoundContext), typeof(SoundEntity)));
        Assert.Equal(new SortedSet<string>(new[] { "isMusicOn", "isPlayActivationSound", "isPlayAttackSound", "isPlayOverJingle", "isSoundOn" }, StringComparer.Ordinal),
            FlagAccessors(typeof(SoundEntity)));
        // The context offers a flag property only for unique flags; isPlayAttackSound and the
        // other request flags exist on the entity alone.
        Assert.Equal(new SortedSet<string>(new[] { "isMusicOn", "isSoundOn" }, StringComparer.Ordinal), FlagAccessors(typeof(SoundContext)));

        Assert.Equal("newCardName:String", Signature(Method(typeof(SoundEntity), "AddPlayActivationSoundOnCard")));
        Assert.Equal("newName:String", Signature(Method(typeof(SoundEntity), "AddPlayDeathSound")));
        Assert.Equal("newSound:AudioClip", Signature(Method(typeof(SoundContext), "SetPlayJingle")));
        Assert.Equal("newObj:SoundBankAsset", Signature(Method(typeof(SoundContext), "ReplaceSoundBank")));
        // Being unique does not take the component methods off the entity: a value can also be
        // added to an entity directly, as the frame test does with the sound bank.
        Assert.NotNull(typeof(SoundEntity).GetMethod("AddSoundBank"));
        Assert.NotNull(typeof(SoundEntity).GetMethod("ReplacePlayJingle"));
    }

    [Fact]
    public void Event_feature_runs_priority_one_jingle_and_clip_last()
    {
        var systems = new SoundEventSystems(new Contexts());
        Assert.Equal(EventOrder.Select(e => e + "EventSystem").ToArray(), SystemNames(systems.executeSystems));
        foreach (var e in EventOrder)
        {
            var callback = TypeNamed("I" + e + "Listener").GetMethod("On" + e)!;
            // For AnyPlayDeathSound this gives "entity:SoundEntity, name:String"; for AnySoundOn
            // it stays "entity:SoundEntity".
            var fields = CallbackFields.TryGetValue(e, out var f) ? ", " + f : "";
            Assert.Equal("entity:SoundEntity" + fields, Signature(callback));
        }
    }

    [Fact]
    public void Cleanup_feature_destroys_the_six_requests_in_declaration_order()
    {
        var cleanup = new SoundCleanupSystems(new Contexts());
        // The context name follows the component name, so PlaySound becomes
        // DestroyPlaySoundSoundSystem with the word doubled.
        Assert.Equal(Requests.Select(n => "Destroy" + n + "SoundSystem").ToArray(), SystemNames(cleanup.cleanupSystems));
    }

    [Fact]
    public void A_frame_hands_requests_over_in_feature_order_and_cleanup_keeps_settings()
    {
        var contexts = new Contexts();
        var sound = contexts.sound;
        var events = new SoundEventSystems(contexts);
        var cleanup = new SoundCleanupSystems(contexts);
        var bank = new SoundBankAsset();
        // Added on an entity and not through the context, yet sound.soundBank finds it below,
        // because whichever entity has the component is the holder.
        sound.CreateEntity().AddSoundBank(bank);
        var player = new SoundRecorder();
        var holder = sound.CreateEntity();
        holder.AddAnyPlaySoundListener(player);
        holder.AddAnyPlayDeathSoundListener(player);
        holder.AddAnyPlayAttackSoundListener(player);
        holder.AddAnySoundOnListener(player);
        holder.AddAnyPlayJingleListener(player);

        var clip = new AudioClip("clip", new float[1]);
        var request = sound.CreateEntity();
        request.AddPlaySound(clip);
        // Marks the same entity as the clip, so both components disappear together when cleanup
        // destroys the request.
        request.isPlayOverJingle = true;
        sound.CreateEntity().AddPlayDeathSound("wolf");
        sound.CreateEntity().isPlayAttackSound = true;
        sound.CreateEntity().AddPlayJingle(clip);
        sound.isSoundOn = true;
        // The recorder is not registered for music on this holder, so this change leaves no trace
        // in the log.
        sound.isMusicOn = true;
        events.Execute();
        cleanup.Cleanup();

        // The clip request was created first but is heard last, and the jingle just before it:
        // system order decides, not creation order.
        Assert.Equal(new[] { "PlayAttackSound", "PlayDeathSound wolf", "SoundOn", "PlayJingle", "PlaySound" }, player.log);
        // Index 0 came from the jingle callback, which runs earlier and adds to the same list.
        Assert.Same(clip, player.clips[1]);
        Assert.False(request.isEnabled);
        Assert.Same(bank, sound.soundBank.obj);
        Assert.True(sound.isSoundOn && sound.isMusicOn && sound.hasPlayJingle);
        Assert.True(holder.hasAnyPlaySoundListener);
        // Of eight entities, the three requests are gone. The bank, the listener holder, the
        // jingle and the two switches remain.
        Assert.Equal(5, sound.count);
    }

    [Fact]
    public void Switches_keep_one_holder_and_music_off_is_heard()
    {
        var contexts = new Contexts();
        var sound = contexts.sound;
        var events = new SoundEventSystems(contexts);
        var music = new SoundRecorder();
        var holder = sound.CreateEntity();
        holder.AddAnyMusicOnListener(music);
        holder.AddAnyMusicOnRemovedListener(music);

        sound.isSoundOn = true;
        sound.isSoundOn = true;
        Assert.Single(sound.GetGroup(SoundMatcher.SoundOn).GetEntities());

        // Turning off a switch that is already off must not create an entity, so the count stays
        // at the listener's entity plus the SoundOn holder.
        sound.isMusicOn = false;
        Assert.Equal(2, sound.count);
        sound.isMusicOn = true;
        events.Execute();
        // Taken while music is on, because the accessor cannot return this entity after the switch
        // goes off.
        var musicHolder = sound.musicOnEntity!;
        sound.isMusicOn = false;
        events.Execute();

        Assert.False(musicHolder.isEnabled);
        // The removal is reported even though the holder is already destroyed when Execute runs.
        Assert.Equal(new[] { "MusicOn", "MusicOnRemoved" }, music.log);
    }

    [Fact]
    public void Replacing_the_jingle_creates_a_holder_then_reuses_it_and_notifies_again()
    {
        var contexts = new Contexts();
        var sound = contexts.sound;
        var events = new SoundEventSystems(contexts);
        var player = new SoundRecorder();
        sound.CreateEntity().AddAnyPlayJingleListener(player);

        var win = new AudioClip("clip", new float[1]);
        sound.ReplacePlayJingle(win);
        var jingle = sound.playJingleEntity!;
        events.Execute();
        // The same clip is passed again, so the second log entry shows that a replace notifies
        // without comparing values.
        sound.ReplacePlayJingle(win);
        events.Execute();

        Assert.Same(jingle, sound.playJingleEntity);
        Assert.Equal(new[] { "PlayJingle", "PlayJingle" }, player.log);
        // Removing the jingle destroys its entity too, as the isEnabled check shows.
        sound.RemovePlayJingle();
        Assert.False(sound.hasPlayJingle);
        Assert.False(jingle.isEnabled);
    }

    [Theory]
    [InlineData("SoundBank")]
    [InlineData("PlayJingle")]
    public void Setting_a_held_unique_value_fails_and_keeps_the_holder(string name)
    {
        var sound = new Contexts().sound;
        CallWithDefaults(sound, "Replace" + name);
        var holder = sound.GetGroup(SoundMatcher.AllOf(Array.IndexOf(Names, name))).GetSingleEntity();

        // Replace has already filled the slot, so Set must throw. The checks after it show that
        // the first holder is untouched and no second entity was added.
        var error = Assert.ThrowsAny<EcsException>(() => CallWithDefaults(sound, "Set" + name));

        Assert.Equal(SetFailure(name, "Sound"), error.Message);
        Assert.Same(holder, sound.GetGroup(SoundMatcher.AllOf(Array.IndexOf(Names, name))).GetSingleEntity());
        Assert.Equal(1, sound.count);
    }

    [Fact]
    public void A_listener_added_twice_hears_each_request_twice_and_removal_respects_the_flag()
    {
        var contexts = new Contexts();
        var sound = contexts.sound;
        var events = new SoundEventSystems(contexts);
        var player = new SoundRecorder();
        var holder = sound.CreateEntity();
        holder.AddAnyPlaySoundListener(player);
        holder.AddAnyPlaySoundListener(player);
        sound.CreateEntity().AddPlaySound(new AudioClip("clip", new float[1]));
        events.Execute();
        // One request and two registrations of the same listener make two calls.
        Assert.Equal(2, player.log.Count);

        holder.RemoveAnyPlaySoundListener(player);
        // With false, the component stays on the entity even when its list has become empty, so
        // the two checks below see a present component with no listeners.
        holder.RemoveAnyPlaySoundListener(player, false);
        Assert.True(holder.hasAnyPlaySoundListener);
        Assert.Empty(holder.anyPlaySoundListener.value);

        holder.AddAnyPlaySoundListener(player);
        // With true, removing the last listener also drops the component. The add before it had
        // put exactly one back into the empty list.
        holder.RemoveAnyPlaySoundListener(player, true);
        Assert.False(holder.hasAnyPlaySoundListener);
    }

    [Fact]
    public void Sound_effects_switched_off_calls_nobody()
    {
        var contexts = new Contexts();
        var sound = contexts.sound;
        var events = new SoundEventSystems(contexts);
        var options = new SoundRecorder();
        sound.CreateEntity().AddAnySoundOnListener(options);
        sound.isSoundOn = true;
        events.Execute();
        // Switching off destroys the holder without a callback, because SoundOn has no removed
        // event, unlike MusicOn.
        sound.isSoundOn = false;
        events.Execute();
        // Switching on again after an off counts as a new change, while the repeated assignment
        // does not. That makes one entry per on period, two in total.
        sound.isSoundOn = true;
        sound.isSoundOn = true;
        events.Execute();
        Assert.Equal(new[] { "SoundOn", "SoundOn" }, options.log);
    }
}

/// <summary>
/// Collects callbacks from every sound event these tests listen to into one log, so their relative
/// order is visible. One instance can be registered for several events on the same entity.
/// </summary>
sealed class SoundRecorder : IAnyPlaySoundListener, IAnyPlayDeathSoundListener, IAnyPlayAttackSoundListener,
    IAnySoundOnListener, IAnyPlayJingleListener, IAnyMusicOnListener, IAnyMusicOnRemovedListener
{
    public readonly List<string> log = new();
    /// <summary>
    /// Shared by the clip and jingle callbacks, so an index here depends on the order in which the
    /// two ran.
    /// </summary>
    public readonly List<AudioClip> clips = new();

    public void OnAnyPlaySound(SoundEntity entity, AudioClip sound)
    {
        log.Add("PlaySound");
        clips.Add(sound);
    }

    public void OnAnyPlayJingle(SoundEntity entity, AudioClip sound)
    {
        log.Add("PlayJingle");
        clips.Add(sound);
    }

    /// <summary>
    /// The name is appended so that a test can see the argument arrive, as in "PlayDeathSound
    /// wolf".
    /// </summary>
    public void OnAnyPlayDeathSound(SoundEntity entity, string name) => log.Add("PlayDeathSound " + name);
    public void OnAnyPlayAttackSound(SoundEntity entity) => log.Add("PlayAttackSound");
    public void OnAnySoundOn(SoundEntity entity) => log.Add("SoundOn");
    public void OnAnyMusicOn(SoundEntity entity) => log.Add("MusicOn");
    public void OnAnyMusicOnRemoved(SoundEntity entity) => log.Add("MusicOnRemoved");
}
