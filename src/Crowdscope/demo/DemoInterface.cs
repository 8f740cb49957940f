using System.Numerics;
using Crowdscope.Engine;
using Crowdscope.Game;

namespace Crowdscope;

/// <summary>
/// The demo's interface: an invisible aiming area under everything, the scope (a circular mask
/// over a full-screen view of the scope camera's texture, so it lines up with the main view) with
/// a crosshair and a ring, a hint line, a reload bar and dial, a button that pops the haptics, and
/// a settings note Esc shows. Laid out for 1280 x 720 and scaled with the window's height.
/// </summary>
public static class DemoInterface
{
    public const float ReferenceHeight = 720f;

    /// <summary>Diameter of the scope circle in interface units (0.6 of the height).</summary>
    public const float ScopeDiameter = 432f;

    /// <summary>Where the scope circle is on a window of this size: centre and radius in pixels (origin bottom-left).</summary>
    public static (Vector2 Center, float Radius) ScopeCircle(int width, int height) =>
        (new Vector2(width / 2f, height / 2f), ScopeDiameter / 2f * height / ReferenceHeight);

    public static void Build(Scene scene, Camera main, Camera scope)
    {
        var root = scene.CreateObject("Interface");
        root.AddComponent<Canvas>().ScaleWithScreen(1280f, ReferenceHeight, matchWidthOrHeight: 1f);
        var controls = AddAimArea(scene, root.Transform, main, scope);
        ScopeView.Add(scene, root.Transform, scope.TargetTexture!, ScopeDiameter);
        AddHint(scene, root.Transform);
        AddPicture(scene, root.Transform);
        AddReload(scene, root.Transform, controls);
        AddPopButton(scene, root.Transform, controls);
        AddSettingsNote(scene, root.Transform, controls);
    }

    private static DemoControls AddAimArea(Scene scene, Transform root, Camera main, Camera scope)
    {
        var area = UiRect.CreateElement(scene, "Aim Area", root);
        area.Stretch();
        // Invisible, yet it takes presses: a raycast target works whatever its alpha.
        area.GameObject.AddComponent<UiImage>().Color = Color.Clear;
        var controls = area.GameObject.AddComponent<DemoControls>();
        controls.MainCamera = main;
        controls.ScopeCamera = scope;
        // The whole area is the shoot control too: the right mouse button and Space press it.
        area.GameObject.AddComponent<UiBinding>().Control = UiBinding.Shoot;
        var trigger = area.GameObject.AddComponent<UiTrigger>();
        trigger.PointerDown.Calls.Add(new UiCall(controls, nameof(DemoControls.HoldDown)));
        trigger.Drag.Calls.Add(new UiCall(controls, nameof(DemoControls.OnDrag)));
        trigger.PointerUp.Calls.Add(new UiCall(controls, nameof(DemoControls.HoldUp)));
        var shot = area.GameObject.AddComponent<AudioSource>();
        shot.Clip = ClipSynth.Gunshot();
        controls.ShotSound = shot;
        var click = area.GameObject.AddComponent<AudioSource>();
        click.Clip = ClipSynth.Click();
        controls.ClickSound = click;
        return controls;
    }

    private static void AddHint(Scene scene, Transform root)
    {
        var hint = UiRect.CreateElement(scene, "Hint", root);
        hint.AnchorMin = new Vector2(0f, 1f);
        hint.AnchorMax = new Vector2(1f, 1f);
        hint.Pivot = new Vector2(0.5f, 1f);
        hint.SizeDelta = new Vector2(-40f, 40f);
        hint.AnchoredPosition = new Vector2(0f, -16f);
        var text = hint.GameObject.AddComponent<UiText>();
        text.Text = "CROWDSCOPE DEMO - drag to aim, hold to zoom, release to shoot (right button too)";
        text.FontSize = 20f;
        text.Alignment = TextAlignment.UpperLeft;
        text.Color = new Color(1f, 1f, 1f, 0.9f);
    }

    /// <summary>A plain texture shown whole by a raw image, in the top-right corner.</summary>
    private static void AddPicture(Scene scene, Transform root)
    {
        var picture = UiRect.CreateElement(scene, "Picture", root);
        picture.Place(new Vector2(1f, 1f), new Vector2(48f), new Vector2(-16f, -12f));
        var raw = picture.GameObject.AddComponent<UiRawImage>();
        raw.Texture = ProceduralTextures.Checker(48, 48, 8, new Color(0.95f, 0.8f, 0.25f), new Color(0.2f, 0.45f, 0.8f), "demo picture");
        raw.RaycastTarget = false;
    }

    private static void AddReload(Scene scene, Transform root, DemoControls controls)
    {
        var track = UiRect.CreateElement(scene, "Reload Track", root);
        track.Place(new Vector2(0.5f, 0f), new Vector2(300f, 14f), new Vector2(0f, 24f));
        track.GameObject.AddComponent<UiImage>().Color = new Color(0f, 0f, 0f, 0.45f);
        track.GameObject.GetComponent<UiImage>()!.RaycastTarget = false;

        var bar = UiRect.CreateElement(scene, "Reload Bar", track.Transform);
        bar.Stretch(2f, 2f, 2f, 2f);
        var fill = bar.GameObject.AddComponent<UiImage>();
        fill.Color = new Color(1f, 0.62f, 0.15f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        controls.ReloadBar = fill;

        var dial = UiRect.CreateElement(scene, "Reload Dial", root);
        dial.Place(new Vector2(0.5f, 0f), new Vector2(28f), new Vector2(176f, 17f));
        var disc = dial.GameObject.AddComponent<UiImage>();
        disc.Sprite = new Sprite(ProceduralTextures.Disc(64, Color.White, Color.Clear, 1.5f, "dial"));
        disc.Color = new Color(1f, 0.85f, 0.3f);
        disc.FillMethod = FillMethod.Radial360;
        disc.FillOrigin = 2;
        disc.RaycastTarget = false;
        controls.ReloadDial = disc;
    }

    private static void AddPopButton(Scene scene, Transform root, DemoControls controls)
    {
        var button = UiRect.CreateElement(scene, "Pop Button", root);
        button.Place(new Vector2(1f, 0f), new Vector2(150f, 44f), new Vector2(-20f, 20f));
        button.GameObject.AddComponent<UiImage>().Sprite = new Sprite(IconPainter.RoundedRectIcon(150, 44, 12f, new Color32(235, 235, 235)));
        button.GameObject.GetComponent<UiImage>()!.Color = new Color(0.2f, 0.22f, 0.26f, 0.9f);
        button.GameObject.AddComponent<UiButton>().OnClick.AddListener(controls.ClickPop);
        var label = UiRect.CreateElement(scene, "Label", button.Transform);
        label.Stretch();
        var text = label.GameObject.AddComponent<UiText>();
        text.Text = "POP";
        text.FontSize = 22f;
        text.Bold = true;
    }

    private static void AddSettingsNote(Scene scene, Transform root, DemoControls controls)
    {
        var note = UiRect.CreateElement(scene, "Settings Note", root);
        note.Place(new Vector2(0f, 0f), new Vector2(360f, 80f), new Vector2(20f, 20f));
        var panel = note.GameObject.AddComponent<UiImage>();
        panel.Color = new Color(0.1f, 0.1f, 0.12f, 0.85f);
        var label = UiRect.CreateElement(scene, "Label", note.Transform);
        label.Stretch(12f, 8f, 12f, 8f);
        var text = label.GameObject.AddComponent<UiText>();
        text.Text = "Settings\n(Esc closes)";
        text.FontSize = 20f;
        text.Alignment = TextAlignment.MiddleLeft;
        note.GameObject.SetActive(false);
        controls.SettingsNote = note.GameObject;
    }
}
