using Nightstep.Engine;
using Nightstep.Engine.UI;

namespace StandardAssets;

/// <summary>The shared text styles: <c>t1</c> to <c>t4</c>, and <c>b1</c>, which sets font and size only.</summary>
public enum TextType
{
    none = 0,
    t1 = 1,
    t2 = 2,
    t3 = 3,
    t4 = 4,
    b1 = 5,
}

/// <summary>
/// Gives the text on its object the font, size factor, outline and drop shadow of one shared style
/// (<see cref="SA.TextSettingsData"/>). The size always starts again from <see cref="realFontSize"/>, so
/// applying twice does not compound. Effect offsets are authored for 36-point text and scale with the size
/// the text is drawn at; a best-fit text's offsets follow the size best fit chose in the latest layout.
/// </summary>
public sealed class TextScript : Behaviour, IBestFitListener
{
    /// <summary>Effect offsets in a style are authored for text of this size.</summary>
    public const float ReferenceSize = 36f;

    /// <summary>The designed size before the style's scaling.</summary>
    public int realFontSize = 18;
    public TextType textType = TextType.none;

    Text? text;
    TextSettings? effectStyle;
    int effectSize = -1;
    bool appliedOnCreation;

    /// <summary>Adds a style to a text, taking the text's current size as its designed size.</summary>
    public static TextScript Attach(Text text, TextType type)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.SceneObject.AddComponent<TextScript>(s =>
        {
            s.realFontSize = text.FontSize;
            s.textType = type;
        });
    }

    protected override void OnCreated()
    {
        text = GetComponent<Text>();
        Init();
        appliedOnCreation = true;
    }

    protected override void OnEnabled()
    {
        // Enabling follows creation at once; the style was applied a moment ago.
        if (appliedOnCreation)
        {
            appliedOnCreation = false;
            return;
        }
        text = GetComponent<Text>();
        Init();
    }

    /// <summary>Applies the style (see the class summary); a missing style or font is reported and stops it.</summary>
    public void Init()
    {
        ApplyStyle();
        FollowBestFit();
    }

    void ApplyStyle()
    {
        effectStyle = null;
        if (text is null) return;
        text.FontSize = realFontSize;

        var style = Style(textType);
        if (style is null)
        {
            if (textType != TextType.none) Log.Error("TextSettings null", SceneObject);
            return;
        }
        // The style's name is spelled out only for a report: enabling a label allocates nothing.
        if (style.fontSettings is not { } fontSettings)
        {
            Log.Error("textSettings " + textType.ToString() + " FontSettings null", SceneObject);
            return;
        }
        if (string.IsNullOrEmpty(fontSettings.font))
        {
            Log.Error("textSettings " + textType.ToString() + " FontSettings Font null", SceneObject);
            return;
        }
        text.Font = UiFonts.Get(fontSettings.font);
        text.FontSize = (int)(fontSettings.fontScaleSize * realFontSize);
        if (textType == TextType.b1) return;

        effectStyle = style;
        ApplyEffects(text, style);
    }

    /// <summary>The style of that name in the current table, or null (no table, <c>none</c>, or an unknown value).</summary>
    static TextSettings? Style(TextType type)
    {
        if (SA.TextSettingsData is not { } table) return null;
        return type switch
        {
            TextType.t1 => table.t1,
            TextType.t2 => table.t2,
            TextType.t3 => table.t3,
            TextType.t4 => table.t4,
            TextType.b1 => table.b1,
            _ => null,
        };
    }

    void ApplyEffects(Text target, TextSettings style)
    {
        effectSize = target.BestFit ? target.BestFitSize : target.FontSize;
        var d = effectSize / ReferenceSize;

        var shadow = GetComponent<Shadow>() ?? SceneObject.AddComponent<Shadow>();
        shadow.Enabled = style.shadow;
        shadow.EffectDistance = style.shadowEffectDistance * d;
        shadow.EffectColor = style.shadowEffectColor;

        var outline = GetComponent<Outline>() ?? SceneObject.AddComponent<Outline>();
        outline.Enabled = style.outline;
        outline.EffectDistance = style.outlineEffectDistance * d;
        outline.EffectColor = style.outlineEffectColor;
    }

    /// <summary>
    /// Only a best-fit text with effects has anything to do at the end of a frame; any other sits out the late
    /// frames until its style is applied again or its best fit is switched on.
    /// </summary>
    void FollowBestFit() => LateFrameIdle = effectStyle is null || text is not { BestFit: true };

    void IBestFitListener.BestFitChanged(Text changed)
    {
        if (ReferenceEquals(changed, text)) FollowBestFit();
    }

    protected override void OnLateFrame()
    {
        // Best fit picks its size at layout, which changes with the text and the screen.
        if (effectStyle is { } style && text is { BestFit: true } t && t.BestFitSize != effectSize) ApplyEffects(t, style);
    }
}
