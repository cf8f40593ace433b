/*
 * Checks how TextScript turns a named style into a font, a size and effects on a Text. The
 * constructor puts a table with one style per case into SA.TextSettingsData, and Make builds a
 * text whose style is applied as its components are created. The drawn size is the designed size
 * times the style's scale, and the shadow's offset follows that size, or the size best fit chose.
 * Styles that lack a font, and a missing table, must show up in the log.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;
using StandardAssets;

namespace Nightstep.Game.Tests.UI;

public class TextStyleTests : FrameworkFixture
{
    static readonly Color Navy = Color.FromHex("#102040");

    /// <summary>
    /// Runs before each test, so a test that replaces or clears the static table does not affect
    /// the next.
    /// </summary>
    public TextStyleTests()
    {
        // The full style: its own font, a scale of 1.5 and both effects, with a colour that can be
        // recognised.
        var styled = new TextSettings
        {
            fontSettings = new FontSettings { font = "Fonts/Title.ttf", fontScaleSize = 1.5f },
            shadow = true,
            outline = true,
            outlineEffectColor = Navy,
        };
        SA.TextSettingsData = new TextSettingsData
        {
            t1 = styled,
            t2 = new TextSettings { fontSettings = new FontSettings { font = "Default", fontScaleSize = 1f } }, // no effects
            t3 = new TextSettings(), // no font settings
            t4 = new TextSettings { fontSettings = new FontSettings { font = null } },
            b1 = new TextSettings { fontSettings = new FontSettings { font = "Default", fontScaleSize = 2f }, shadow = true },
        };
    }

    (Text Text, TextScript Style) Make(TextType type, int size, Action<Text>? setUp = null, bool outlined = false) => Host.Build(() =>
    {
        var obj = new SceneObject("Text");
        obj.AddComponent<RectTransform>().SetSize(new Vector2(400, 120));
        // Added before the style, so the style meets an outline that is already there; the
        // distance of 7 marks it as the text's own.
        if (outlined) obj.AddComponent<Outline>(o => o.EffectDistance = new Vector2(7, 7));
        // 99 is a size no test expects, so a style that left the size alone would be noticed. The
        // caller's set-up runs last and can override these values.
        var text = obj.AddComponent<Text>(t => { t.FontSize = 99; t.Value = "Hello"; setUp?.Invoke(t); });
        // The style comes last because it works on the Text beside it. realFontSize is the
        // designed size from which the drawn one is calculated.
        return (text, obj.AddComponent<TextScript>(s => { s.realFontSize = size; s.textType = type; }));
    });

    [Fact]
    public void A_style_sets_font_scaled_size_and_effects_sized_for_the_drawn_size()
    {
        var (text, _) = Make(TextType.t1, 48);
        Assert.Same(UiFonts.Get("Fonts/Title.ttf"), text.Font);
        Assert.Equal(72, text.FontSize); // 1.5 × 48
        var shadow = text.GetComponent<Shadow>()!;
        var outline = text.GetComponent<Outline>()!;
        Assert.True(shadow.Enabled && outline.Enabled);
        Assert.Equal(new Vector2(0, -10), shadow.EffectDistance); // (0, -5) at 36 points, doubled at 72
        Assert.Equal(new Vector2(4, 4), outline.EffectDistance);
        Assert.Equal(Navy, outline.EffectColor);
        Assert.Empty(Host.LogCapture.Entries);
    }

    [Fact]
    public void Applying_again_starts_from_the_designed_size_and_does_not_compound()
    {
        var (text, style) = Make(TextType.t1, 20);
        // 20 × 1.5 stays 30 however often the style is applied; scaling the drawn size again would
        // give 45. Switching the object off and on must not compound it either, nor add a second
        // shadow.
        style.Init();
        style.Init();
        text.SceneObject.SetActive(false);
        text.SceneObject.SetActive(true);
        Assert.Equal(30, text.FontSize);
        Assert.Single(text.SceneObject.Components.OfType<Shadow>());
    }

    [Fact]
    public void A_text_without_style_keeps_its_font_gets_its_designed_size_and_logs_nothing()
    {
        // Without a style the designed size is used unscaled, so 99 becomes 22.
        var (text, _) = Make(TextType.none, 22);
        Assert.Same(Font.Default, text.Font);
        Assert.Equal(22, text.FontSize);
        Assert.Null(text.GetComponent<Shadow>());
        Assert.Empty(Host.LogCapture.Entries);
    }

    [Fact]
    public void A_style_with_its_shadow_off_still_leaves_a_disabled_shadow()
    {
        var (text, _) = Make(TextType.t2, 30);
        // IsType fails on null, so the shadow must exist although the style has it turned off.
        var shadow = Assert.IsType<Shadow>(text.GetComponent<Shadow>());
        Assert.False(shadow.Enabled);
        Assert.False(text.GetComponent<Outline>()!.Enabled);
    }

    [Fact]
    public void The_font_only_style_keeps_the_effects_a_text_already_has()
    {
        // b1 asks for a shadow, yet none is added and the outline keeps its distance of 7. Only
        // the font and the size, 20 × 2 = 40, are applied.
        var (text, _) = Make(TextType.b1, 20, outlined: true);
        Assert.Equal(40, text.FontSize);
        Assert.Equal(new Vector2(7, 7), text.GetComponent<Outline>()!.EffectDistance);
        Assert.Null(text.GetComponent<Shadow>());
    }

    [Fact]
    public void With_best_fit_the_offsets_follow_the_size_best_fit_chose()
    {
        var (text, _) = Make(TextType.t1, 48, t => { t.BestFit = true; t.MinSize = 10; t.MaxSize = 200; t.Value = "A long caption that must shrink"; });
        // The chosen size is known only after a frame has laid the text out.
        Host.Step();
        var fitted = text.BestFitSize;
        // If best fit happened to choose the styled size, the next check could not tell which of
        // the two the offset follows.
        Assert.NotEqual(text.FontSize, fitted);
        // The shadow drops 5 units per 36 points of drawn size, so a fitted size of 18 would give
        // -2.5.
        Assert.Equal(-5f * fitted / 36f, text.GetComponent<Shadow>()!.EffectDistance.Y, 4);

        text.Value = "Short";
        Host.Step();
        Assert.Equal(-5f * text.BestFitSize / 36f, text.GetComponent<Shadow>()!.EffectDistance.Y, 4);
    }

    /// <summary>
    /// A text whose best fit is switched on after its style was applied gets offsets for the size best fit
    /// chooses from then on; switched off again, it keeps the last ones, as the style left them.
    /// </summary>
    [Fact]
    public void Best_fit_switched_on_later_makes_the_offsets_follow_the_chosen_size()
    {
        // Best fit is still off, so the offset comes from the styled size: 48 × 1.5 = 72 gives
        // -10.
        var (text, _) = Make(TextType.t1, 48, t => { t.MinSize = 10; t.MaxSize = 200; t.Value = "A long caption that must shrink"; });
        Host.Step();
        Assert.Equal(-5f * text.FontSize / 36f, text.GetComponent<Shadow>()!.EffectDistance.Y, 4);

        text.BestFit = true;
        Host.Step();
        var fitted = text.BestFitSize;
        Assert.NotEqual(text.FontSize, fitted);
        Assert.Equal(-5f * fitted / 36f, text.GetComponent<Shadow>()!.EffectDistance.Y, 4);

        // With best fit off the offset is not calculated again: it stays at the last fitted size,
        // neither returning to -10 nor reacting to the new text.
        text.BestFit = false;
        text.Value = "Short";
        Host.Step();
        Assert.Equal(-5f * fitted / 36f, text.GetComponent<Shadow>()!.EffectDistance.Y, 4);

        text.BestFit = true;
        Host.Step();
        Assert.Equal(-5f * text.BestFitSize / 36f, text.GetComponent<Shadow>()!.EffectDistance.Y, 4);
        // The shorter text gets another size than the long one, so the offset checked above was
        // really renewed and not left over.
        Assert.NotEqual(fitted, text.BestFitSize);
    }

    [Theory]
    [InlineData(TextType.t3, "textSettings t3 FontSettings null")]
    [InlineData(TextType.t4, "textSettings t4 FontSettings Font null")]
    public void A_style_without_font_is_reported_and_leaves_the_designed_size(TextType type, string error)
    {
        // With no usable font the scale is not applied either, so 25 stays 25. One entry in the
        // log means the problem is reported once, not repeated.
        var (text, _) = Make(type, 25);
        Assert.Equal(25, text.FontSize);
        var entry = Assert.Single(Host.LogCapture.Entries);
        Assert.Equal((LogLevel.Error, error), (entry.Level, entry.Message));
    }

    [Fact]
    public void Without_a_style_table_a_styled_text_reports_it_once()
    {
        // Clears the table that the constructor filled before the text is built, because the style
        // is looked up during creation.
        SA.TextSettingsData = null;
        Make(TextType.t1, 25);
        var entry = Assert.Single(Host.LogCapture.Entries);
        Assert.Equal("TextSettings null", entry.Message);
    }

    [Fact]
    public void The_shipped_table_has_all_five_styles_with_fonts_and_loads_through_the_settings()
    {
        // The shipped files have to be in place before the settings load, which then replaces the
        // constructor's table.
        UseShippedContent();
        SA.Hide.LoadSettings();
        var table = Assert.IsType<TextSettingsData>(SA.TextSettingsData);
        foreach (var style in new[] { table.t1, table.t2, table.t3, table.t4, table.b1 })
        {
            Assert.False(string.IsNullOrEmpty(style.fontSettings?.font));
            // A scale of zero would make a text vanish, so each style needs a positive one.
            Assert.True(style.fontSettings!.fontScaleSize > 0);
        }
        Assert.True(table.t1.outline && table.t1.shadow);
        Assert.Empty(Host.LogCapture.Entries);
    }
}
