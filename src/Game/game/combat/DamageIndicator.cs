/*
 * Shows short coloured texts from a prepared pool, so that showing one instantiates nothing. At
 * start the template is copied into the slots, each initialised and left inactive. Show then takes
 * the next slot in turn, looks up the colour and hands over position, text and curves; from there
 * the slot's DamageTextScript animates and ends the showing itself. Callers such as DamageNumbers
 * reach the instance through the static scr.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Animation;

namespace Nightstep.Game.Combat;

/// <summary>
/// A fixed ring of floating texts (kill praise, numbers), made when the scene starts. Each text rises and
/// scales along authored curves, then switches itself off; the eleventh text of a ring of ten takes over
/// the first slot, even if that one is still showing.
/// </summary>
public sealed class DamageIndicator : Behaviour
{
    public enum ColorType
    {
        White = 0,
        Red = 1,
        Orange = 2,
        Yellow = 3,
        Green = 4,
        Blue = 5,
        Purple = 6,
    }

    public sealed class ColorClass
    {
        public string n = "";
        public ColorType colorType;
        public Color color = Color.White;
    }

    public static DamageIndicator? scr;

    public uint count = 10;
    public Template? prefText;
    public float speed = 1f;
    public AnimationCurve moveCurve = new();
    public AnimationCurve scaleCurve = new();
    public AnimationCurve moveCurve2 = new();
    public AnimationCurve scaleCurve2 = new();
    public DamageTextScript[] damageTexts = [];
    public int index;
    public ColorClass[] colors = [];

    protected override void OnCreated() => scr = this;

    protected override void OnStart()
    {
        if (prefText is null)
        {
            Log.Error("DamageIndicator has no text template.", SceneObject);
            return;
        }
        damageTexts = new DamageTextScript[count];
        for (var i = 0; i < damageTexts.Length; i++)
        {
            var copy = prefText.Instantiate(Transform);
            copy.Transform.SetParent(Transform, keepWorldPose: false);
            var slot = copy.GetComponentInChildren<DamageTextScript>(includeInactive: true)
                ?? throw new InvalidOperationException("The floating text template needs a DamageTextScript.");
            // Init searches the parents for a canvas, so it has to follow the parenting above.
            slot.Init();
            copy.SetActive(false);
            damageTexts[i] = slot;
        }
    }

    public void Show(Vector3 position, string txt, ColorType color, bool time)
    {
        // While the ring is empty (before OnStart, or without a template) the request is dropped;
        // this also keeps the remainder below from dividing by zero.
        if (damageTexts.Length == 0) return;
        // The unsigned cast keeps the slot in range even after index overflows to negative. With
        // ten slots, index 12 gives slot 2.
        var slot = damageTexts[(int)((uint)index % (uint)damageTexts.Length)];
        var (move, scale) = time ? (moveCurve, scaleCurve) : (moveCurve2, scaleCurve2);
        slot.StartShow(position, txt, ColorOf(color), move, scale, speed);
        index++;
    }

    Color ColorOf(ColorType type)
    {
        // The first entry of a matching type wins.
        foreach (var c in colors)
        {
            if (c.colorType == type) return c.color;
        }
        Log.Warning($"DamageIndicator has no colour for {type}; white is used.", SceneObject);
        return Color.White;
    }
}
