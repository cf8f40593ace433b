using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Animation;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Content.Characters;

/// <summary>
/// A humanoid built of primitive parts on named bones, with an <see cref="Engine.Animation.Animator"/> on its
/// root that plays <see cref="CharacterAnimations.Controller"/>. The rig's root stands at the feet and faces +Z;
/// bones are plain transforms (hips, spine, chest, head, upper and lower arms and legs, hands), each carrying
/// its visible parts as children, so clips turn the bones and props hung on a hand swing with it. Animation
/// events go to the components of the rig's root: put their receivers there.
/// </summary>
public sealed partial class CharacterRig
{
    // Bone names; paths below the rig root are in BonePaths.
    public const string RootName = "Rig";
    public const string HipsName = "Hips";
    public const string SpineName = "Spine";
    public const string ChestName = "Chest";
    public const string HeadName = "Head";
    public const string UpperArmLName = "UpperArm.L";
    public const string LowerArmLName = "LowerArm.L";
    public const string HandLName = "Hand.L";
    public const string UpperArmRName = "UpperArm.R";
    public const string LowerArmRName = "LowerArm.R";
    public const string HandRName = "Hand.R";
    public const string UpperLegLName = "UpperLeg.L";
    public const string LowerLegLName = "LowerLeg.L";
    public const string UpperLegRName = "UpperLeg.R";
    public const string LowerLegRName = "LowerLeg.R";

    /// <summary>Height of the hip joint above the feet (before <see cref="CharacterLook.Scale"/>).</summary>
    public const float HipHeight = 0.9f;

    /// <summary>Length from the shoulder to the wrist.</summary>
    public const float ArmLength = 0.58f;

    readonly List<MeshRenderer> renderers = [];

    CharacterRig(SceneObject root, CharacterLook look)
    {
        Root = root;
        Look = look;
    }

    /// <summary>The rig's root: stands at the feet, carries the animator and the animation-event receivers.</summary>
    public SceneObject Root { get; }

    public CharacterLook Look { get; }
    public Animator Animator { get; private set; } = null!;

    public Transform Hips { get; private set; } = null!;
    public Transform Spine { get; private set; } = null!;
    public Transform Chest { get; private set; } = null!;
    public Transform Head { get; private set; } = null!;
    public Transform UpperArmL { get; private set; } = null!;
    public Transform LowerArmL { get; private set; } = null!;
    public Transform HandL { get; private set; } = null!;
    public Transform UpperArmR { get; private set; } = null!;
    public Transform LowerArmR { get; private set; } = null!;

    /// <summary>The weapon hand: a prop hung here swings with every attack clip.</summary>
    public Transform HandR { get; private set; } = null!;
    public Transform UpperLegL { get; private set; } = null!;
    public Transform LowerLegL { get; private set; } = null!;
    public Transform UpperLegR { get; private set; } = null!;
    public Transform LowerLegR { get; private set; } = null!;

    /// <summary>Every renderer of the body (props added with <see cref="AddProp"/> included), for fading and greying.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>Every bone, hips first (ragdoll set-up walks these).</summary>
    public IEnumerable<Transform> Bones =>
        [Hips, Spine, Chest, Head, UpperArmL, LowerArmL, HandL, UpperArmR, LowerArmR, HandR, UpperLegL, LowerLegL, UpperLegR, LowerLegR];

    /// <summary>
    /// Builds a humanoid under <paramref name="parent"/> (its root at the parent's origin, facing the parent's +Z)
    /// and an animator playing <paramref name="controller"/> (the shared humanoid state machine by default).
    /// </summary>
    public static CharacterRig Build(Transform parent, CharacterLook look, AnimatorController? controller = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(look);
        var root = new SceneObject(RootName, parent);
        root.Transform.LocalScale = new Vector3(look.Scale);
        var rig = new CharacterRig(root, look);
        rig.BuildBody(new Palette(look));
        rig.Animator = root.AddComponent<Animator>(a => a.Controller = controller ?? CharacterAnimations.Controller);
        root.AddComponent<CharacterBody>(b => b.Rig = rig);
        return rig;
    }

    /// <summary>The rig built under <paramref name="character"/> (the character's root or any ancestor of the rig), or null.</summary>
    public static CharacterRig? Find(SceneObject character) =>
        character.GetComponentInChildren<CharacterBody>(includeInactive: true)?.Rig;

    /// <summary>Hangs a visible part on a bone (a weapon in <see cref="HandR"/>, a badge on the chest); it joins <see cref="Renderers"/>.</summary>
    public MeshRenderer AddProp(Transform bone, string name, Mesh mesh, Material material, Vector3 position, Vector3 eulerDegrees, Vector3 scale)
    {
        ArgumentNullException.ThrowIfNull(bone);
        var part = new SceneObject(name, bone);
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = Rotation.Euler(eulerDegrees);
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
        });
        renderers.Add(renderer);
        return renderer;
    }

    /// <summary>An empty child of a bone, for hit volumes, muzzles and effect anchors.</summary>
    public static SceneObject AddAnchor(Transform bone, string name, Vector3 position)
    {
        var anchor = new SceneObject(name, bone);
        anchor.Transform.LocalPosition = position;
        return anchor;
    }

    static Transform Bone(string name, Transform parent, Vector3 localPosition)
    {
        var bone = new SceneObject(name, parent).Transform;
        bone.LocalPosition = localPosition;
        return bone;
    }

    /// <summary>One material per colour of a look, shared by the parts of one character.</summary>
    internal sealed class Palette(CharacterLook look)
    {
        public readonly Material Skin = new("Skin", look.Skin);
        public readonly Material Cloth = new("Cloth", look.Cloth);
        public readonly Material ClothDark = new("Cloth dark", look.ClothDark);
        public readonly Material Accent = new("Accent", look.Accent);
        public readonly Material Head = new("Headgear", look.HeadColor);
        public readonly Material Eyes = new("Eyes", Color.FromHex("#0B0B10"));
    }
}

/// <summary>Marks a rig's root and keeps its <see cref="CharacterRig"/>, so set-up code can find the bones of a built character.</summary>
public sealed class CharacterBody : Component
{
    public CharacterRig? Rig { get; internal set; }
}
