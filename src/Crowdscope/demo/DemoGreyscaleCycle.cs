using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>Turns the greyscale effect on its object on for part of every cycle, so the demo shows both looks.</summary>
public sealed class DemoGreyscaleCycle : Component
{
    public float Period { get; set; } = 6f;

    /// <summary>The effect is on from this time into each cycle until the cycle ends.</summary>
    public float OnFrom { get; set; } = 4f;

    /// <summary>True when the effect is on at this game time.</summary>
    public bool IsOnAt(double time) => time % Period >= OnFrom;

    protected override void Update()
    {
        if (GameObject.GetComponent<GreyscaleEffect>() is { } effect)
            effect.Enabled = IsOnAt(Loop.Time.GameTime);
    }
}
