namespace Nightstep.Desktop.Demo;

/// <summary>
/// The demonstration scene: a lit stage of primitives with a translucent one and a particle burst, under a
/// game-like interface of texts in every style, filled images, a text field and a joystick. Objects the
/// window tests look for carry the names in <see cref="Names"/>.
/// </summary>
public static class DemoScene
{
    public static class Names
    {
        public const string Camera = "Main Camera";
        public const string LitSphere = "Coral Sphere";
        public const string Glass = "Glass Sphere";
        public const string Title = "Title";
        public const string Joystick = "Joystick";
        public const string Canvas = "HUD";
    }

    public static void Build(int extraPrimitives, int extraTexts, int? level)
    {
        DemoWorld.Build(extraPrimitives);
        DemoHud.Build(extraTexts, level);
    }
}
