/*
 * Builds the humanoid's joint hierarchy and hangs its coloured shapes on it, varying them by the
 * `Look` settings and the palette passed in. `BuildBody` works outwards from the hips through
 * spine and chest, then hands over to the head, arm and leg builders, which attach to bones
 * already stored in the rig's members. `Root` and `Look` must therefore be set before it runs.
 * Joints carry the pose while shapes only follow their joint, so the animation clips address
 * joints by their parent-to-child path.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Content.Characters;

/// <summary>
/// The body's bones and parts. Proportions are stylised for a small screen: a large head, a broad chest,
/// chunky limbs. Bones sit at the joints; each part is a child placed along its bone (limbs hang along -Y).
/// </summary>
public sealed partial class CharacterRig
{
    void BuildBody(Palette p)
    {
        // Each bone must be assigned before anything is parented to it: the head and arms read
        // `Chest`, the legs read `Hips`. The nesting also has to match the paths in
        // `CharacterClips`, such as hips/spine/chest/head, so inserting or moving a bone means
        // changing those constants too.
        var root = Root.Transform;
        Hips = Bone(HipsName, root, new Vector3(0f, HipHeight, 0f));
        Part(Hips, "Pelvis", Mesh.Box, p.Cloth, new Vector3(0f, 0.02f, 0f), new Vector3(0.4f, 0.2f, 0.26f));
        // The belt is centred on the spine joint, 0.12 above the hips, and is wider than both
        // pelvis and waist, so it covers the seam when the spine bends.
        Part(Hips, "Belt", Mesh.Box, p.Accent, new Vector3(0f, 0.12f, 0f), new Vector3(0.44f, 0.09f, 0.3f));
        if (Look.SashTail)
        {
            Part(Hips, "Sash knot", Mesh.Sphere, p.Accent, new Vector3(0.12f, 0.12f, -0.16f), new Vector3(0.12f));
            Part(Hips, "Sash tail", Mesh.Box, p.Accent, new Vector3(0.14f, -0.06f, -0.17f), new Vector3(0.08f, 0.32f, 0.03f), new Vector3(8f, 0f, -6f));
        }

        Spine = Bone(SpineName, Hips, new Vector3(0f, 0.12f, 0f));
        Part(Spine, "Waist", Mesh.Box, p.Cloth, new Vector3(0f, 0.06f, 0f), new Vector3(0.38f, 0.14f, 0.24f));

        Chest = Bone(ChestName, Spine, new Vector3(0f, 0.14f, 0f));
        Part(Chest, "Torso", Mesh.Box, p.Cloth, new Vector3(0f, 0.16f, 0f), new Vector3(0.5f, 0.36f, 0.3f));
        Part(Chest, "Collar", Mesh.Box, p.ClothDark, new Vector3(0f, 0.33f, 0.02f), new Vector3(0.3f, 0.06f, 0.26f));
        if (Look.ShoulderPlates)
        {
            Part(Chest, "Chest plate", Mesh.Box, p.ClothDark, new Vector3(0f, 0.15f, 0.14f), new Vector3(0.44f, 0.3f, 0.05f));
            // The 45 degree roll turns the square into a diamond. Its front face lies at 0.17 +
            // 0.01 = 0.18, just ahead of the plate's at 0.14 + 0.025 = 0.165, so the mark stays
            // visible.
            Part(Chest, "Chest mark", Mesh.Box, p.Accent, new Vector3(0f, 0.2f, 0.17f), new Vector3(0.12f, 0.12f, 0.02f), new Vector3(0f, 0f, 45f));
        }

        Head = Bone(HeadName, Chest, new Vector3(0f, 0.36f, 0f));
        BuildHead(p);

        (UpperArmL, LowerArmL, HandL) = BuildArm(p, -1f, UpperArmLName, LowerArmLName, HandLName);
        (UpperArmR, LowerArmR, HandR) = BuildArm(p, 1f, UpperArmRName, LowerArmRName, HandRName);
        (UpperLegL, LowerLegL) = BuildLeg(p, -1f, UpperLegLName, LowerLegLName);
        (UpperLegR, LowerLegR) = BuildLeg(p, 1f, UpperLegRName, LowerLegRName);
    }

    void BuildHead(Palette p)
    {
        var bareHead = Look.Headgear is Headgear.Headband;
        Part(Head, "Neck", Mesh.Cylinder, bareHead ? p.Skin : p.ClothDark, new Vector3(0f, 0.03f, 0f), new Vector3(0.14f, 0.05f, 0.14f));
        // With a hood the skull itself takes the headgear colour, and the face appears only
        // through the slit added below; other headgear leaves the skull skin-coloured.
        Part(Head, "Skull", Mesh.Sphere, Look.Headgear == Headgear.Hood ? p.Head : p.Skin, new Vector3(0f, 0.2f, 0f), new Vector3(0.4f, 0.4f, 0.38f));
        // Eyes are added inside each case because their height and depth depend on the headgear,
        // so a new `Headgear` value without its own case gets a neck and skull but no face.
        switch (Look.Headgear)
        {
            case Headgear.Hood:
                // The open slit shows skin across the eyes; the eyes are dark dots on it.
                Part(Head, "Eye slit", Mesh.Box, p.Skin, new Vector3(0f, 0.23f, 0.15f), new Vector3(0.3f, 0.08f, 0.1f));
                // The slit's front face is at 0.15 + 0.05 = 0.2, the same depth as the eye
                // centres, so half of each eye stands out from it.
                Eyes(p, 0.23f, 0.2f);
                Part(Head, "Scarf knot", Mesh.Sphere, p.Accent, new Vector3(0f, 0.28f, -0.19f), new Vector3(0.1f));
                Part(Head, "Scarf tail", Mesh.Box, p.Accent, new Vector3(0f, 0.16f, -0.27f), new Vector3(0.07f, 0.26f, 0.03f), new Vector3(-35f, 0f, 0f));
                break;
            case Headgear.Helmet:
                Eyes(p, 0.2f, 0.19f);
                Part(Head, "Helmet", Mesh.Sphere, p.Head, new Vector3(0f, 0.28f, -0.01f), new Vector3(0.44f, 0.3f, 0.42f));
                Part(Head, "Brim", Mesh.Cylinder, p.Head, new Vector3(0f, 0.3f, 0f), new Vector3(0.62f, 0.02f, 0.58f));
                Part(Head, "Crest", Mesh.Box, p.Accent, new Vector3(0f, 0.47f, 0.1f), new Vector3(0.04f, 0.14f, 0.16f), new Vector3(-20f, 0f, 0f));
                break;
            case Headgear.Cap:
                Eyes(p, 0.2f, 0.19f);
                Part(Head, "Cap", Mesh.Cylinder, p.Head, new Vector3(0f, 0.37f, 0f), new Vector3(0.42f, 0.06f, 0.42f));
                Part(Head, "Peak", Mesh.Box, p.Head, new Vector3(0f, 0.33f, 0.22f), new Vector3(0.3f, 0.03f, 0.14f), new Vector3(12f, 0f, 0f));
                Part(Head, "Badge", Mesh.Box, p.Accent, new Vector3(0f, 0.38f, 0.21f), new Vector3(0.07f, 0.07f, 0.02f));
                break;
            case Headgear.Headband:
                Eyes(p, 0.21f, 0.19f);
                Part(Head, "Headband", Mesh.Cylinder, p.Head, new Vector3(0f, 0.3f, 0f), new Vector3(0.42f, 0.04f, 0.4f));
                Part(Head, "Band tail", Mesh.Box, p.Head, new Vector3(0f, 0.24f, -0.23f), new Vector3(0.06f, 0.18f, 0.02f), new Vector3(-30f, 0f, 0f));
                break;
        }
    }

    void Eyes(Palette p, float height, float depth)
    {
        Part(Head, "Eye L", Mesh.Sphere, p.Eyes, new Vector3(-0.075f, height, depth), new Vector3(0.055f, 0.065f, 0.03f));
        Part(Head, "Eye R", Mesh.Sphere, p.Eyes, new Vector3(0.075f, height, depth), new Vector3(0.055f, 0.065f, 0.03f));
    }

    (Transform Upper, Transform Lower, Transform Hand) BuildArm(Palette p, float side, string upperName, string lowerName, string handName)
    {
        // Bare arms follow from the headband, not from a setting of their own, so giving any look
        // a headband also strips its sleeves.
        var bareArms = Look.Headgear is Headgear.Headband;
        // `side` is -1 for left and 1 for right; it mirrors x offsets and the shoulder plate's
        // tilt.
        var upper = Bone(upperName, Chest, new Vector3(side * 0.31f, 0.28f, 0f));
        Part(upper, "Sleeve", Mesh.Capsule, bareArms ? p.Skin : p.Cloth, new Vector3(0f, -0.14f, 0f), new Vector3(0.17f, 0.16f, 0.17f));
        if (Look.ShoulderPlates)
            Part(upper, "Shoulder plate", Mesh.Box, p.ClothDark, new Vector3(side * 0.04f, -0.04f, 0f), new Vector3(0.2f, 0.14f, 0.24f), new Vector3(0f, 0f, side * 20f));
        var lower = Bone(lowerName, upper, new Vector3(0f, -0.3f, 0f));
        Part(lower, "Forearm", Mesh.Capsule, bareArms ? p.Skin : p.ClothDark, new Vector3(0f, -0.13f, 0f), new Vector3(0.15f, 0.15f, 0.15f));
        var hand = Bone(handName, lower, new Vector3(0f, -0.28f, 0f));
        // `CharacterProps.AddFistWraps` centres its larger sphere on this same offset, so move or
        // enlarge both together or the fist pokes through.
        Part(hand, "Fist", Mesh.Sphere, p.Skin, new Vector3(0f, -0.05f, 0f), new Vector3(0.14f, 0.15f, 0.14f));
        return (upper, lower, hand);
    }

    (Transform Upper, Transform Lower) BuildLeg(Palette p, float side, string upperName, string lowerName)
    {
        var upper = Bone(upperName, Hips, new Vector3(side * 0.12f, -0.04f, 0f));
        Part(upper, "Thigh", Mesh.Capsule, p.Cloth, new Vector3(0f, -0.2f, 0f), new Vector3(0.2f, 0.22f, 0.2f));
        var lower = Bone(lowerName, upper, new Vector3(0f, -0.42f, 0f));
        Part(lower, "Shin", Mesh.Capsule, p.ClothDark, new Vector3(0f, -0.19f, 0f), new Vector3(0.16f, 0.21f, 0.16f));
        // The sole ends up 0.04 + 0.42 + 0.41 + 0.045 = 0.915 below the hips at rest, so changing
        // leg lengths calls for checking `HipHeight`.
        Part(lower, "Foot", Mesh.Box, p.ClothDark, new Vector3(0f, -0.41f, 0.05f), new Vector3(0.15f, 0.09f, 0.28f));
        return (upper, lower);
    }

    /// <summary>
    /// Takes scale before rotation, whereas `AddProp` takes rotation first; both are `Vector3`, so
    /// a swap would still compile.
    /// </summary>
    void Part(Transform bone, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler = default) =>
        AddProp(bone, name, mesh, material, position, euler, scale);
}
