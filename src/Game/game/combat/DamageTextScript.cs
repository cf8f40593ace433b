/*
 * Plays one floating text, then frees its slot by going inactive. Init must run first, as it
 * caches the transforms and the text; StartShow stores the curves and resets the time, and OnFrame
 * advances it until both curves are done. The start position goes on this object's transform,
 * while the curves drive the local pose of the text's transform.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Animation;
using Nightstep.Engine.Rendering;
using Nightstep.Engine.UI;

namespace Nightstep.Game.Combat;

/// <summary>One floating text slot of the <see cref="DamageIndicator"/>: its text child rises and scales along two curves.</summary>
public sealed class DamageTextScript : Behaviour
{
    Transform? tr;
    Transform? trMove;
    Text? txt;
    bool active;
    float t;
    AnimationCurve? moveCurve;
    AnimationCurve? scaleCurve;
    float moveCurveLength;
    float scaleCurveLength;
    float speed;
    bool isWorld;
    Transform? trCamera;

    public bool IsShowing => active;
    public string ShownText => txt?.Value ?? "";

    public void Init()
    {
        tr = Transform;
        txt = SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        trMove = txt?.Transform;
        trCamera = Camera.Main?.Transform;
        isWorld = SceneObject.GetComponentInParent<Canvas>() is { RenderMode: CanvasRenderMode.WorldSpace };
    }

    public void StartShow(Vector3 position, string text, Color colour, AnimationCurve move, AnimationCurve scale, float playbackSpeed)
    {
        SceneObject.SetActive(true);
        tr!.Position = position;
        if (txt is not null)
        {
            txt.Value = text;
            txt.Color = colour;
        }
        moveCurve = move;
        scaleCurve = scale;
        moveCurveLength = move.EndTime;
        scaleCurveLength = scale.EndTime;
        FaceCamera();
        // Poses the text at the curves' start at once; a reused slot would otherwise still hold
        // the pose its last showing ended with.
        Apply(0f);
        speed = playbackSpeed;
        t = 0f;
        active = true;
    }

    protected override void OnFrame()
    {
        if (!active) return;
        FaceCamera();
        t += Clock.DeltaTime * speed;
        Apply(t);
        // The longer curve decides: with ends at 0.5 and 1 and a speed of 2, the text goes off
        // after about 0.5 s.
        if (t >= moveCurveLength && t >= scaleCurveLength)
        {
            active = false;
            SceneObject.SetActive(false);
        }
    }

    void Apply(float time)
    {
        if (trMove is null) return;
        trMove.LocalPosition = new Vector3(0, moveCurve!.Evaluate(time), 0);
        var s = scaleCurve!.Evaluate(time);
        trMove.LocalScale = new Vector3(s, s, s);
    }

    void FaceCamera()
    {
        if (!isWorld) return;
        // Searches again if Init found no main camera.
        trCamera ??= Camera.Main?.Transform;
        if (trCamera is null) return;
        var away = tr!.Position - trCamera.Position;
        // A text almost at the camera's position gives no usable direction, so it keeps its
        // rotation.
        if (away.LengthSquared() > 1e-8f) tr.WorldRotation = Rotation.LookRotation(away);
    }
}
