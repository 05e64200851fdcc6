/*
 * Writes one invented card, the ghoul, into a PackFixture and compares the errors the pack reports
 * with the exact line expected. The card template holds a single effect, so the expected lines all
 * point at triggerBindings[0].effects[0]. A closing test with a valid effect expects no errors,
 * which shows that the template itself adds none.
 */
namespace Velmora.Tests.Content;

/// <summary>Effect settings that only make sense against the rest of the pack are refused when the pack is read.</summary>
public class EffectSettingsTests
{
    /// <summary>
    /// EFFECT is a marker that each test replaces with a JSON object; until then the text is not
    /// valid JSON. Replace is case-sensitive, so the "effects" key is left alone.
    /// </summary>
    const string Card = """{ "englishName": "Ghoul", "suit": "black", "rank": 3, "triggerBindings": [ { "trigger": "onDefense", "effects": [ EFFECT ] } ] }""";

    /// <summary>
    /// Each row pairs an effect with its full error line. The first two differ in kind:
    /// BeingDraggedOverEffectEntity is a TargetType value that no board card answers for this
    /// effect, while Nowhere is no value at all. The second message lists the accepted names, so a
    /// change to them must be repeated here.
    /// </summary>
    public static TheoryData<string, string> BadSettings => new()
    {
        { """{ "type": "TerrorizeTargetEffectAsset", "modifier": -2, "targetType": "BeingDraggedOverEffectEntity" }""",
            "content/cards/ghoul.json: triggerBindings[0].effects[0].targetType: no board card answers the target type 'BeingDraggedOverEffectEntity' for this effect" },
        { """{ "type": "TerrorizeOnAttackAttackEffectAsset", "modifier": -2, "targetType": "Nowhere" }""",
            "content/cards/ghoul.json: triggerBindings[0].effects[0].targetType: no TargetType value named 'Nowhere' (one of AbilityTarget, DragOverEntity, DragStartEntity, DragOverEffectEntity, BeingDraggedOverEffectEntity, DefenseLock, OffenseLock)" },
        { """{ "type": "PlaySoundEffectAsset", "clipDataAsset": "kazoo", "requiresActivation": false }""",
            "content/cards/ghoul.json: triggerBindings[0].effects[0].clipDataAsset: the sound bank has no clip named 'kazoo'" },
        { """{ "type": "AcquireAbilityEffectAsset", "ability": "heroStrike" }""",
            "content/cards/ghoul.json: triggerBindings[0].effects[0].ability: ability 'heroStrike' is not listed in abilityAssets of the view manager" },
        { """{ "type": "SheepEffectAsset", "wolfCard": "wolfy", "chanceToGetEaten": 0.25 }""",
            "content/cards/ghoul.json: triggerBindings[0].effects[0].wolfCard: no card named 'wolfy'" },
    };

    [Fact]
    public void The_bee_queen_needs_the_bee_she_calls()
    {
        // The effect has no setting that names the bee, so the error points at its type. Deleting
        // the bee's file is what makes the otherwise complete effect fail.
        using var pack = new PackFixture().Delete("cards/green1_bee.json").Write("cards/ghoul.json", Card.Replace("EFFECT", """{ "type": "BeeQueensCallEffectAsset" }"""));
        Assert.Contains("content/cards/ghoul.json: triggerBindings[0].effects[0].type: the bee queen calls the card 'green1_bee', which the pack does not have", pack.Errors());
    }

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_setting_the_board_cannot_serve_is_a_content_error(string effect, string expected)
    {
        using var pack = new PackFixture().Write("cards/ghoul.json", Card.Replace("EFFECT", effect));
        Assert.Contains(expected, pack.Errors());
    }

    [Fact]
    public void The_shipped_settings_pass()
    {
        // Effect type and modifier match the first bad row and only the target differs, so the
        // target alone decides between refusal and loading.
        using var pack = new PackFixture().Write("cards/ghoul.json",
            Card.Replace("EFFECT", """{ "type": "TerrorizeTargetEffectAsset", "modifier": -2, "targetType": "OffenseLock" }"""));
        Assert.Empty(pack.Errors());
    }
}
