using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The rifle's interface, laid out for 1280 x 720 and scaled with the height: the aiming area
/// behind everything, the scope (mask, view, shade and frame, shown while zoomed), the aim mark,
/// the two border buttons with their flashes, the sensitivity button and the shoot control.
/// The triggers of the controls call the rig's <see cref="Sniper"/> and <see cref="ScreenDrag"/>;
/// every control also names itself with a <see cref="UiBinding"/> for desktop input.
/// </summary>
public static class SniperInterfaceBuilder
{
    public const string RootName = "SniperInterface";
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Diameter of the scope circle in interface units (two thirds of the height).</summary>
    public const float ScopeDiameter = 480f;

    public const float ShootButtonSize = 150f;

    /// <summary>Where the shoot control sits: its centre, this far in from the lower-right corner.</summary>
    public static readonly Vector2 ShootButtonInset = new(150f, 150f);

    public const float BorderWidth = 110f;

    private static readonly Color Shade = new(0.02f, 0.02f, 0.03f, 0.72f);
    private static readonly Color32 FrameInk = new(12, 12, 14, 255);
    private static readonly Color32 ShootInk = new(196, 40, 36, 235);

    /// <summary>Builds the interface and wires the rig's rifle to it.</summary>
    public static GameObject Build(GameObject rig, RenderTexture scopeView)
    {
        var sniper = rig.GetComponent<Sniper>() ?? throw new InvalidOperationException("the rig has no Sniper");
        var relay = rig.GetComponent<ScreenDrag>() ?? throw new InvalidOperationException("the rig has no ScreenDrag");
        var root = new GameObject(RootName) { Layer = Layers.Default };
        var canvas = root.AddComponent<Canvas>();
        canvas.ScaleWithScreen(ReferenceWidth, ReferenceHeight);
        canvas.Expand = true;

        AimArea(root);
        Scope(root, sniper, scopeView);
        sniper.m_aimImg = Picture(root, "AimMark", new SniperPicture("aim mark", SniperPictureKind.AimMark, new Color32(250, 250, 250, 230), 48, 48), new Vector2(0.5f, 0.5f), new Vector2(48f), Vector2.Zero).GameObject;
        (sniper.m_borderLeftBtnImg, sniper.m_borderLeftFlashBtnImg) = BorderButton(root, relay, left: true);
        (sniper.m_borderRightBtnImg, sniper.m_borderRightFlashBtnImg) = BorderButton(root, relay, left: false);
        sniper.m_sensitiveCamBtn = SensitivityButton(root);
        sniper.m_shootBtn = ShootButton(root, sniper);
        return root;
    }

    /// <summary>The whole screen behind the other controls: press, drag and release reach the relay.</summary>
    private static void AimArea(GameObject root)
    {
        var area = Element(root, "AimArea");
        area.Stretch();
        area.GameObject.AddComponent<UiImage>().Color = Color.Clear;
        var relay = area.GameObject.AddComponent<ScreenDrag>();
        var trigger = area.GameObject.AddComponent<UiTrigger>();
        trigger.PointerDown.Calls.Add(new UiCall(relay, nameof(ScreenDrag.HoldDown)));
        trigger.PointerUp.Calls.Add(new UiCall(relay, nameof(ScreenDrag.HoldUp)));
        trigger.Drag.Calls.Add(new UiCall(relay, nameof(ScreenDrag.Drag)));
        area.GameObject.AddComponent<UiBinding>().Control = UiBinding.Aim;
    }

    /// <summary>
    /// The mask with the full-screen view of the vision texture (the rifle moves the view under
    /// the mask at start-up), then the overlay: shade around the circle and the frame.
    /// </summary>
    private static void Scope(GameObject root, Sniper sniper, RenderTexture scopeView)
    {
        var mask = Element(root, "ScopeMask");
        mask.Place(new Vector2(0.5f, 0.5f), new Vector2(ScopeDiameter));
        var maskImage = mask.GameObject.AddComponent<UiImage>();
        maskImage.RaycastTarget = false;
        var clip = mask.GameObject.AddComponent<UiMask>();
        clip.Shape = MaskShape.Circle;
        clip.ShowMaskGraphic = false;
        mask.GameObject.SetActive(false);
        sniper.m_scopeImgMask = maskImage;

        var view = Element(root, "ScopeView");
        view.LayoutSpace = UiLayoutSpace.Canvas;
        view.Stretch();
        var raw = view.GameObject.AddComponent<UiRawImage>();
        raw.RenderTexture = scopeView;
        raw.RaycastTarget = false;
        view.GameObject.SetActive(false);
        sniper.m_scopeImgRaw = raw;

        var overlay = Element(root, "ScopeOverlay");
        overlay.Stretch();
        overlay.GameObject.SetActive(false);
        ShadeAround(overlay.GameObject, mask);
        var flash = Picture(overlay.GameObject, "MuzzleFlash", new SniperPicture("muzzle flash", SniperPictureKind.MuzzleFlash, new Color32(255, 226, 150, 200), 256, 256), new Vector2(0.5f, 0.5f), new Vector2(ScopeDiameter), Vector2.Zero);
        flash.GameObject.SetActive(false);
        sniper.m_muzzleFlash = flash.GameObject;
        var frameSprite = new Sprite(new SniperPicture("scope frame", SniperPictureKind.ShootFrame, FrameInk, 512, 512));
        var frame = Picture(overlay.GameObject, "ScopeFrame", frameSprite.Texture, new Vector2(0.5f, 0.5f), new Vector2(ScopeDiameter + 8f), Vector2.Zero);
        sniper.m_targetScopeImg = overlay.GameObject;
        sniper.m_scopeImgUI = frame;
        sniper.m_scopeImgShootSprite = frame.Sprite;
        sniper.m_scopeImgScanSprite = new Sprite(new SniperPicture("scan frame", SniperPictureKind.ScanFrame, new Color32(90, 230, 255, 235), 512, 512));
    }

    /// <summary>Dark shade everywhere but the circle: a square with a round hole and four bars to the screen's edges, kept on the mask's size.</summary>
    private static void ShadeAround(GameObject overlay, UiRect mask)
    {
        var picture = new SniperPicture("scope shade", SniperPictureKind.Vignette, Shade.ToColor32(), 512, 512);
        var hole = Picture(overlay, "Shade", picture, new Vector2(0.5f, 0.5f), mask.SizeDelta, Vector2.Zero);
        hole.Color = Color.White;
        var bars = new[] { "ShadeTop", "ShadeBottom", "ShadeLeft", "ShadeRight" }.Select(name =>
        {
            var rect = Element(overlay, name);
            var image = rect.GameObject.AddComponent<UiImage>();
            image.Color = Shade;
            image.RaycastTarget = false;
            return rect;
        }).ToArray();
        var shade = overlay.AddComponent<ScopeShade>();
        shade.m_mask = mask;
        shade.m_hole = hole.GetComponent<UiRect>();
        shade.m_bars = bars;
        ScopeShade.Lay(mask.SizeDelta, shade.m_hole!, bars[0], bars[1], bars[2], bars[3]);
    }

    /// <summary>A tall strip at a screen edge: pressing it turns the aim that way while zoomed; its flash shows while held.</summary>
    private static (UiImage Button, UiImage Flash) BorderButton(GameObject root, ScreenDrag relay, bool left)
    {
        var name = left ? "BorderLeft" : "BorderRight";
        var rect = Element(root, name);
        var x = left ? 0f : 1f;
        rect.AnchorMin = new Vector2(x, 0.2f);
        rect.AnchorMax = new Vector2(x, 0.8f);
        rect.Pivot = new Vector2(x, 0.5f);
        rect.SizeDelta = new Vector2(BorderWidth, 0f);
        var image = rect.GameObject.AddComponent<UiImage>();
        image.Color = Color.Clear;
        var trigger = rect.GameObject.AddComponent<UiTrigger>();
        trigger.PointerDown.Calls.Add(new UiCall(relay, left ? nameof(ScreenDrag.BroderLeftBtnHold) : nameof(ScreenDrag.BroderRightBtnHold)));
        trigger.PointerUp.Calls.Add(new UiCall(relay, nameof(ScreenDrag.BroderBtnHoldUp)));
        rect.GameObject.AddComponent<UiBinding>().Control = left ? UiBinding.BorderLeft : UiBinding.BorderRight;

        var flash = Element(rect.GameObject, "Flash");
        flash.Stretch();
        var flashImage = flash.GameObject.AddComponent<UiImage>();
        flashImage.Sprite = new Sprite(new SniperPicture(left ? "border flash left" : "border flash right", SniperPictureKind.BorderFlash, new Color32(255, 255, 255, 150), 64, 16, mirrored: !left));
        flashImage.RaycastTarget = false;
        flash.GameObject.SetActive(false);

        var chevron = new SniperPicture(left ? "arrow left" : "arrow right", SniperPictureKind.Chevron, new Color32(255, 255, 255, 110), 64, 64, mirrored: !left);
        Picture(rect.GameObject, "Arrow", chevron, new Vector2(0.5f, 0.5f), new Vector2(44f), Vector2.Zero);
        return (image, flashImage);
    }

    /// <summary>
    /// The aim-speed button in the upper right: the speed, the caption "Aim speed" and an arrow
    /// that tells a press steps it on.
    /// </summary>
    private static UiButton SensitivityButton(GameObject root)
    {
        var rect = Element(root, "SensitivityButton");
        rect.Place(new Vector2(1f, 1f), new Vector2(150f, 60f), new Vector2(-24f, -104f));
        var back = rect.GameObject.AddComponent<UiImage>();
        back.Color = new Color(0.08f, 0.09f, 0.11f, 0.7f);
        var button = rect.GameObject.AddComponent<UiButton>();
        // The value's label comes first: the rifle writes the speed into the button's first label.
        var label = Element(rect.GameObject, "Label");
        label.Stretch(10f, 2f, 34f, 22f);
        var caption = Element(rect.GameObject, "Caption");
        caption.Stretch(10f, 30f, 34f, 4f);
        var value = label.GameObject.AddComponent<UiText>();
        value.FontSize = 28f;
        value.Bold = true;
        value.Color = Color.White;
        value.Text = "2.5";
        var title = caption.GameObject.AddComponent<UiText>();
        title.FontSize = 16f;
        title.Color = new Color(0.8f, 0.85f, 0.9f);
        title.Text = "Aim speed";
        var step = new SniperPicture("aim speed step", SniperPictureKind.Chevron, new Color32(255, 255, 255, 220), 48, 48, mirrored: true);
        Picture(rect.GameObject, "Step", step, new Vector2(1f, 0.5f), new Vector2(26f), new Vector2(-6f, 0f));
        return button;
    }

    /// <summary>The shoot control in the lower right: hold to zoom, drag to aim while zoomed, release to shoot.</summary>
    private static GameObject ShootButton(GameObject root, Sniper sniper)
    {
        var picture = new SniperPicture("shoot button", SniperPictureKind.ShootButton, ShootInk, 128, 128);
        var image = Picture(root, "ShootButton", picture, new Vector2(1f, 0f), new Vector2(ShootButtonSize), Vector2.Zero);
        var rect = image.GetComponent<UiRect>()!;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(-ShootButtonInset.X, ShootButtonInset.Y);
        image.RaycastTarget = true;
        var trigger = image.GameObject.AddComponent<UiTrigger>();
        trigger.PointerDown.Calls.Add(new UiCall(sniper, nameof(Sniper.OnHold)));
        trigger.Drag.Calls.Add(new UiCall(sniper, nameof(Sniper.OnDrag)));
        trigger.PointerUp.Calls.Add(new UiCall(sniper, nameof(Sniper.OnHoldUp)));
        image.GameObject.AddComponent<UiBinding>().Control = UiBinding.Shoot;
        return image.GameObject;
    }

    /// <summary>A picture that lets presses through, pinned to a point of its parent.</summary>
    private static UiImage Picture(GameObject parent, string name, Texture2D texture, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var rect = Element(parent, name);
        rect.Place(anchor, size, offset);
        var image = rect.GameObject.AddComponent<UiImage>();
        image.Sprite = new Sprite(texture);
        image.RaycastTarget = false;
        return image;
    }

    private static UiRect Element(GameObject parent, string name) =>
        Kit.Node(parent, name).AddComponent<UiRect>();
}
