using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;
using StandardAssets;

namespace Nightstep.Game.Content.UI;

/// <summary>The notice banner: a dark rounded card under the level number, with a two-line message (a heading and a short line).</summary>
public static class NoticeBannerUi
{
    public const string Name = "Notice Banner";

    public static NoticeBanner Build(Transform canvas)
    {
        var holder = UiKit.Stretch("Notices", canvas);
        var card = UiKit.Rect(Name, holder.Transform, UiKit.Top, new Vector2(0f, 200f), new Vector2(960f, 150f));
        UiKit.Fill(card, Palette.DarkCard, ImageShape.RoundedRectangle, 28f);
        UiKit.DropShadow(card.SceneObject, 6f);
        var edge = UiKit.Rect("Accent", card.Transform, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(10f, 110f));
        edge.Pivot = new Vector2(0f, 0.5f);
        UiKit.Fill(edge, Palette.Gold, ImageShape.RoundedRectangle, 5f);
        var text = UiKit.Label(UiKit.Stretch("Message", card.Transform, 48f, 10f, 30f, 10f), "", 36, Palette.White, TextType.t2);
        return holder.SceneObject.AddComponent<NoticeBanner>(b =>
        {
            b.banner = card.SceneObject;
            b.text = text;
        });
    }
}
