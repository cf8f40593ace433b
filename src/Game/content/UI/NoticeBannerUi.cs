using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;
using StandardAssets;

namespace Nightstep.Game.Content.UI;

/// <summary>
/// The notice banner: a dark rounded card near the bottom, between the menu's prompt (or a result panel's
/// button) and the developer button, so it covers none of them; a two-line message, a heading and a short line.
/// </summary>
public static class NoticeBannerUi
{
    public const string Name = "Notice Banner";

    public static NoticeBanner Build(Transform canvas)
    {
        var holder = UiKit.Stretch("Notices", canvas);
        var card = UiKit.Rect(Name, holder.Transform, UiKit.Bottom, new Vector2(0f, -100f), new Vector2(660f, 100f));
        UiKit.Fill(card, Palette.DarkCard, ImageShape.RoundedRectangle, 22f);
        UiKit.DropShadow(card.SceneObject, 6f);
        var edge = UiKit.Rect("Accent", card.Transform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(8f, 66f));
        edge.Pivot = new Vector2(0f, 0.5f);
        UiKit.Fill(edge, Palette.Gold, ImageShape.RoundedRectangle, 4f);
        var text = UiKit.Label(UiKit.Stretch("Message", card.Transform, 36f, 8f, 18f, 8f), "", 28, Palette.White, TextType.t2);
        return holder.SceneObject.AddComponent<NoticeBanner>(b =>
        {
            b.banner = card.SceneObject;
            b.text = text;
        });
    }
}
