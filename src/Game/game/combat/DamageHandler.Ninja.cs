public partial class DamageHandler
{
    // TODO(combat): read the ninja's whirlwind and fire-shield flags once PlayerScript lands.
    bool IgnoresDamageNow() => false;
    bool NinjaFireShieldUp() => false;
    void PlayHitReaction() { }
    void FindAnimator() { }
    void SetBodyCollisionAndAgent(bool on) { _ = on; }
}
