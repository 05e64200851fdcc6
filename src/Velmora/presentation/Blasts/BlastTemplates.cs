/*
 * Turns card names into assets and assembles the template objects that BlastPoolController copies.
 * Create fills an inactive controller with user lists and templates, then activates it. The small
 * builders below share a set of sorting orders, so that parts stack the same way in each effect:
 * portal 8, trail 9, sprites 10, number 11, particles 12, immunity label 20. Used marks a template
 * with the cards that need it, which the controller checks at each level load. FadeOnHit and
 * PuffOnEnable sit on the copies and reset their look, because the same object is shown many
 * times.
 */
using System.Numerics;
using Velmora.Art;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>
/// The blast pool's templates, built by code, and which cards use each. Effects are drawn above the cards, on
/// the "OnTop" layer, so a projectile is never hidden under the card it flies over.
/// </summary>
public static class BlastTemplates
{
    public const string Layer = ViewTemplates.OnTopLayer;

    // cards (by asset name) whose blasts take each recipe
    public static readonly string[] ArrowUsers = ["archer", "slinger"];
    public static readonly string[] SpearUsers = ["spearman", "ballista"];
    public static readonly string[] BoltUsers = ["spaceship"];
    /// <summary>
    /// Feeds both the choice of launch and the usage marks of the orb and the portal, so a name
    /// added here gets its templates prepared too. CannonballUsers works the same way for the
    /// cannon.
    /// </summary>
    public static readonly string[] MagePortalUsers = ["mage", "grandMage"];
    public static readonly string[] WhiteSmokeUsers = ["mimic", "doppelganger", "alchemist", "captain"];
    public static readonly string[] CannonballUsers = ["cannon"];
    public const string TreefolkBoss = "treefolkBoss";
    public const string Turret = "sentry";
    public const string LightningGolem = "sparky";
    /// <summary>
    /// This list and the four after it only mark templates as used. Their effects are asked for by
    /// events or blast types of their own, so the controller holds no matching user lists.
    /// </summary>
    static readonly string[] PhoenixUsers = ["bomb", "phoenix"];
    static readonly string[] BloodUsers = ["vampire", "mosquito"];
    static readonly string[] SoulUsers = ["reaper", "wraith"];
    /// <summary>
    /// The mosquito is also in BloodUsers, so a level with it prepares both the blood pool and the
    /// ray pool.
    /// </summary>
    static readonly string[] RayUsers = ["mosquito"];
    static readonly string[] HurricaneUsers = ["airElemental", "dryad"];

    /// <summary>Builds the controller's object under <paramref name="parent"/>, templates and user lists filled in.</summary>
    public static BlastPoolController Create(Transform? parent, ViewManager? cards)
    {
        var go = new GameObject("Blasts", parent);
        // Kept inactive until the end, so the controller first becomes active with its templates,
        // lists and label in place.
        go.SetActive(false);
        var pool = go.AddComponent<BlastPoolController>();
        // Names without an asset are skipped silently, and a null view manager gives an empty
        // list. Each call returns a new list, so a template's usedByCards is never the same object
        // as a user list of the controller.
        List<CardAsset> Cards(params string[] names)
        {
            var list = new List<CardAsset>();
            if (cards == null) return list;
            foreach (var n in names)
                if (cards.cardAssets.TryGetValue(n, out var a)) list.Add(a);
            return list;
        }
        // Null for an unknown name, which OnAnyBlast then matches with no card.
        CardAsset? Card(string name) => cards != null && cards.cardAssets.TryGetValue(name, out var a) ? a : null;

        pool.arrowUsers = Cards(ArrowUsers);
        pool.spearUsers = Cards(SpearUsers);
        pool.boltUsers = Cards(BoltUsers);
        pool.magePortalUsers = Cards(MagePortalUsers);
        pool.whiteSmokeUsers = Cards(WhiteSmokeUsers);
        pool.cannonballUsers = Cards(CannonballUsers);
        pool.treefolkBoss = Card(TreefolkBoss);
        pool.turret = Card(Turret);
        pool.lightningGolem = Card(LightningGolem);

        // These seven go without Used because the controller's Start copies or pools them for the
        // whole scene.
        pool.genericBlastPrefab = NumericBlast();
        pool.arrowPrefab = Projectile("Arrow", "fx_arrow", "Arrow");
        pool.spearPrefab = Projectile("Spear", "fx_spear", "Spear");
        pool.energyPrefab = Ball("Energy", "fx_energy", new Color(1f, 0.85f, 0.2f, 0.8f));
        pool.rankCirclePrefab = Simple("RankCircle", "fx_ring");
        pool.energyExplosionPrefab = Particles("EnergyExplosion", new Color(1f, 0.9f, 0.3f), 16, 0.08f);
        pool.deathExplosionPrefab = DeathExplosion();

        // From here each template passes through Used; without that mark the level check would
        // take it as unneeded and never copy it.
        pool.honeycombPrefab = Used(Projectile("Honeycomb", "fx_honeycomb", "Honeycomb"), Cards(TreefolkBoss));
        pool.mageBlastPrefab = Used(Ball("MageBlast", "fx_orb", new Color(0.7f, 0.4f, 1f, 0.8f)), Cards(MagePortalUsers));
        pool.magePortalPrefab = Used(Portal(), Cards(MagePortalUsers));
        pool.phoenixBlastPrefab = Used(Particles("PhoenixBlast", new Color(1f, 0.55f, 0.1f), 28, 0.12f), Cards(PhoenixUsers));
        pool.whiteSmokePrefab = Used(Smoke(), Cards(WhiteSmokeUsers));
        pool.turretBlastPrefab = Used(Ball("TurretBlast", "fx_energy", new Color(1f, 0.8f, 0.2f, 0.8f)), Cards(Turret));
        pool.cannonBlastPrefab = Used(Simple("CannonBlast", "fx_cannonball"), Cards(CannonballUsers));
        pool.turretExplosionPrefab = Used(Particles("TurretExplosion", new Color(1f, 0.8f, 0.3f), 14, 0.08f), Cards(Turret));
        pool.cannonExplosionPrefab = Used(Particles("CannonExplosion", new Color(0.9f, 0.5f, 0.2f), 20, 0.1f), Cards(CannonballUsers));
        pool.bloodPrefab = Used(Ball("Blood", "fx_drop", new Color(0.8f, 0.05f, 0.1f, 0.9f), tint: new Color(0.85f, 0.1f, 0.15f)), Cards(BloodUsers));
        pool.soulPrefab = Used(Ball("Soul", "fx_drop", new Color(0.7f, 0.9f, 1f, 0.7f), tint: new Color(0.8f, 0.95f, 1f), scale: 1.6f), Cards(SoulUsers));
        pool.apparitionRayPrefab = Used(Simple("ApparitionRay", "fx_ray"), Cards(RayUsers));
        pool.boltPrefab = Used(Projectile("Bolt", "fx_bolt", "Bolt"), Cards(BoltUsers));
        pool.lightningEffectPrefab = Used(Simple("Lightning", "fx_lightning"), Cards(LightningGolem));
        pool.hurricanePrefab = Used(Simple("Hurricane", "fx_hurricane"), Cards(HurricaneUsers));

        var text = ViewTemplates.Label(go, "ImmunityLabel", Vector3.Zero, 0.26f, Layer, 20);
        text.color = new Color(0.75f, 0.95f, 1f);
        text.gameObject.SetActive(false);
        pool.immunityProcLabel = text;

        go.SetActive(true);
        return pool;
    }

    /// <summary>
    /// With no abilities given, the component keeps its own empty list, and only the level's cards
    /// can make the template count as used.
    /// </summary>
    static GameObject Used(GameObject template, List<CardAsset> cards, List<AbilityAsset>? abilities = null)
    {
        var c = template.AddComponent<BlastController>();
        c.usedByCards = cards;
        if (abilities != null) c.usedByAbilities = abilities;
        return template;
    }

    static SpriteRenderer Sprite(GameObject parent, string name, string sprite, int order = 10) =>
        ViewTemplates.Sprite(parent, name, sprite, order, layer: Layer);

    static GameObject Simple(string name, string sprite)
    {
        var t = GameObject.CreateTemplate(name);
        Sprite(t, "Sprite", sprite);
        return t;
    }

    static GameObject NumericBlast()
    {
        var t = GameObject.CreateTemplate("GenericBlast");
        Sprite(t, "Back", "fx_blast_disc");
        // a light core under the number keeps it readable on any tint
        var core = Sprite(t, "Core", "fx_blast_core", 10);
        // Back and core share sorting order 10, so this small step in z is what separates them;
        // the number has order 11 as well as a larger step.
        core.transform.localPosition = new Vector3(0, 0, -0.0005f);
        ViewTemplates.Label(t, "Value", new Vector3(0, 0, -0.001f), 0.28f, Layer, 11);
        return t;
    }

    // a flying object whose animator plays "<name>Launch" and "<name>Hit"; the hit fades it out where it lands
    static GameObject Projectile(string name, string sprite, string states)
    {
        // Renderer, animator and FadeOnHit must share the child object, because FadeOnHit looks up
        // the other two on its own object.
        var t = GameObject.CreateTemplate(name);
        var r = Sprite(t, "Sprite", sprite);
        var animator = r.gameObject.AddComponent<SpriteAnimator>();
        animator.AddState(states + "Launch");
        // Lasts 0.15, the same as the fade in FadeOnHit; change both together. The name must end
        // in "Hit", or the fade never starts.
        animator.AddState(states + "Hit", 0.15f);
        r.gameObject.AddComponent<FadeOnHit>();
        return t;
    }

    static GameObject Ball(string name, string sprite, Color trail, Color? tint = null, float scale = 1f)
    {
        var t = GameObject.CreateTemplate(name);
        var r = Sprite(t, "Sprite", sprite);
        // Without a tint the sprite keeps the colour it came with.
        if (tint is { } c) r.color = c;
        r.transform.SetUniformScale(scale);
        // The trail hangs beside the sprite, not under it, so the sprite's scale does not reach it
        // and the width is multiplied by hand: at scale 1.6 it starts 0.192 wide instead of 0.12.
        var tr = new GameObject("Trail", t.transform).AddComponent<TrailRenderer>();
        tr.time = 0.25f;
        tr.startWidth = 0.12f * scale;
        tr.endWidth = 0f;
        tr.startColor = trail;
        // Same hue at zero alpha, so the tail thins out without shifting colour.
        tr.endColor = trail.WithAlpha(0);
        tr.sortingLayerName = Layer;
        tr.sortingOrder = 9;
        return t;
    }

    /// <summary>
    /// Gives the common burst and returns it so that callers can adjust it. Particles shrink to 30
    /// percent of their size as they fade: 0.08 ends at 0.024.
    /// </summary>
    static ParticleSystem Emitter(GameObject parent, Color colour, int count, float size)
    {
        var p = new GameObject("Particles", parent.transform).AddComponent<ParticleSystem>();
        p.burstCount = count;
        p.startColor = colour;
        p.endColor = colour.WithAlpha(0);
        p.startSize = size;
        p.endSize = size * 0.3f;
        p.minSpeed = 0.6f;
        p.maxSpeed = 1.8f;
        p.minLifetime = 0.3f;
        p.maxLifetime = 0.6f;
        p.sortingLayerName = Layer;
        p.sortingOrder = 12;
        return p;
    }

    static GameObject Particles(string name, Color colour, int count, float size)
    {
        var t = GameObject.CreateTemplate(name);
        Emitter(t, colour, count, size);
        return t;
    }

    static GameObject Portal()
    {
        var t = GameObject.CreateTemplate("MagePortal");
        // Order 8 puts the portal behind the mage's orb at 10 and its trail at 9.
        Sprite(t, "Sprite", "fx_portal", 8);
        Emitter(t, new Color(0.8f, 0.5f, 1f), 18, 0.08f);
        return t;
    }

    static GameObject Smoke()
    {
        var t = GameObject.CreateTemplate("WhiteSmoke");
        var p = Emitter(t, new Color(1f, 1f, 1f, 0.85f), 24, 0.22f);
        // Half the usual speeds and a longer upper lifetime let the smoke linger near its spot;
        // the shortest lifetime stays at the emitter's 0.3.
        p.minSpeed = 0.3f;
        p.maxSpeed = 0.9f;
        p.maxLifetime = 0.9f;
        return t;
    }

    static GameObject DeathExplosion()
    {
        var t = GameObject.CreateTemplate("DeathExplosion");
        var puff = Sprite(t, "Puff", "fx_puff");
        puff.color = new Color(0.35f, 0.3f, 0.35f, 0.9f);
        puff.gameObject.AddComponent<PuffOnEnable>();
        var p = Emitter(t, new Color(0.25f, 0.2f, 0.25f, 0.9f), 16, 0.12f);
        // With PuffOnEnable on the puff, activating a pooled copy is enough to play the whole
        // effect.
        p.playOnEnable = true;
        return t;
    }
}

/// <summary>A projectile's look: shown whole at launch, faded out where it lands.</summary>
public sealed class FadeOnHit : Behaviour
{
    SpriteRenderer? _sprite;
    SpriteAnimator? _animator;

    protected override void Awake()
    {
        _sprite = gameObject.GetComponent<SpriteRenderer>();
        _animator = gameObject.GetComponent<SpriteAnimator>();
        // The animator's state changes are the only trigger, so without an animator the sprite
        // simply stays as it is.
        if (_animator != null) _animator.stateChanged += OnState;
    }

    void OnState(string state)
    {
        if (_sprite == null) return;
        // A fade still running would go on lowering the alpha after a relaunch had set it back to
        // 1, so it is stopped first.
        Tweens.Kill(_sprite);
        // "ArrowHit" fades out over 0.15, while "ArrowLaunch", or any other state, shows the
        // sprite whole again for the next flight.
        if (state.EndsWith("Hit", StringComparison.Ordinal)) Shortcuts.DOFade(_sprite, 0f, 0.15f).Play();
        else _sprite.alpha = 1f;
    }
}

/// <summary>A puff that swells and fades each time it is shown.</summary>
public sealed class PuffOnEnable : Behaviour
{
    protected override void OnEnable()
    {
        var r = gameObject.GetComponent<SpriteRenderer>();
        if (r == null) return;
        // A pooled puff can be shown again before its 0.45 is over. Alpha is tweened on the
        // renderer and scale on the transform, so each needs its own Kill.
        Tweens.Kill(r);
        Tweens.Kill(transform);
        // The last run left alpha at 0 and scale at 1.1; without this reset the next puff would be
        // invisible.
        r.alpha = 0.9f;
        transform.SetUniformScale(0.5f);
        Shortcuts.DOScale(transform, 1.1f, 0.45f).Play();
        Shortcuts.DOFade(r, 0f, 0.45f).Play();
    }
}
