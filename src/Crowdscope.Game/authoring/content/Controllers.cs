using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>The animation controllers of the generated templates, with the parameters the game sets.</summary>
public static class Controllers
{
    public const string WalkSpeed = "WalkSpeed";
    public const string Shaking = "Shaking";
    public const string Shock = "Shock";
    public const string Reload = "Reload";

    /// <summary>
    /// A crowd member: walks at WalkSpeed 0.1 and runs at 1 (the values the game sends), shakes
    /// while Shaking is set, and falls once on Shock.
    /// </summary>
    public static AnimatorController Walker(string name) =>
        new AnimatorController(name)
            .AddFloat(WalkSpeed)
            .AddBool(Shaking)
            .AddTrigger(Shock)
            .AddMotion(new LocomotionMotion { WalkAt = 0.1f, RunAt = 1f })
            .AddMotion(new ShiverMotion())
            .AddMotion(new FallMotion());

    /// <summary>The sniper's own figure: walks in place whenever its animator runs.</summary>
    public static AnimatorController SniperCharacter() =>
        new AnimatorController("Sniper").AddFloat(WalkSpeed, 0.1f).AddMotion(new LocomotionMotion { WalkAt = 0.1f, RunAt = 1f });

    /// <summary>The rifle model: the hands work the bolt on Reload.</summary>
    public static AnimatorController Rifle() =>
        new AnimatorController("Rifle").AddTrigger(Reload).AddMotion(new ReloadMotion());
}
