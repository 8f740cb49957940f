/*
 * Builds the level's on-screen interface as a tree of objects; what happens in play is left to the
 * components it attaches. Build makes the canvas and its LevelUI, then hands both to one method
 * per area, and these store the elements the game must reach in LevelUI's fields. The area methods
 * rest on small helpers: Element and Stretched place an object, Image, Label and Button give it a
 * look, and Card and Art fetch pictures from a shared cache. TargetEntry makes the checklist's
 * entry template and has to run first, because Build takes its result as an argument.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The level's interface, laid out for 1280 x 720 and scaled so that it fits a window of any shape, every
/// element pinned to the corner or edge it belongs to: the mission label and coins top left, the
/// checklist and the mission text top centre, settings and reload top right, the scopes button
/// bottom left. The bottom right corner and the middle of the left and right edges stay free for
/// the rifle's shoot control and border buttons. Settings, scopes, win, lose and loading are
/// screens over the game: each dims what lies behind it and takes its presses.
/// </summary>
public static class LevelInterfaceBuilder
{
    public const string RootName = "LevelInterface";
    /// <summary>
    /// The address the entry template is saved under. ContentBuilder puts "templates/" before it
    /// and the template suffix after it for the file path, and cuts both off again when a scene
    /// refers to the template.
    /// </summary>
    public const string EntryAddress = "ui/TargetEntry";
    /// <summary>
    /// Sizes and offsets in this class are in units of this reference, not window pixels. Some are
    /// sums that count on it, such as the controls hint, whose picture is 808 wide because 1280 -
    /// 472 = 808.
    /// </summary>
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Drawn over the rifle's own controls, so its buttons take presses before the aiming area.</summary>
    public const int SortOrder = 10;

    /// <summary>Pictures are painted at this many pixels per interface unit: sharp at 1920 x 1080.</summary>
    private const float ArtScale = 1.5f;

    /// <summary>
    /// The Color32 values go into painted pictures and are part of their cache key, so changing one
    /// gives new pictures. An alpha of 238 out of 255 lets a little of the scene show through a
    /// panel.
    /// </summary>
    private static readonly Color32 PanelFace = new(22, 30, 46, 238);
    private static readonly Color32 PanelRim = new(78, 104, 140);
    private static readonly Color32 ButtonFace = new(40, 100, 160);
    private static readonly Color32 ButtonRim = new(120, 186, 236);
    private static readonly Color32 AccentFace = new(236, 164, 40);
    private static readonly Color32 AccentRim = new(255, 226, 140);
    private static readonly Color32 Ink = new(242, 246, 252);
    private static readonly Color32 Gold = new(255, 204, 64);
    private static readonly Color32 GoldRim = new(176, 118, 20);
    /// <summary>
    /// The Color values, with channels from 0 to 1, tint labels and plain images directly and never
    /// reach the picture cache. A Color32 must be converted before a label can use it, as the win
    /// title does with Gold.
    /// </summary>
    private static readonly Color Text = new(0.95f, 0.97f, 1f);
    private static readonly Color MutedText = new(0.7f, 0.77f, 0.86f);
    private static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.62f);

    /// <summary>
    /// Pictures already made, keyed by the full argument list of Painted. It is static, so it
    /// outlives a single Build and is shared between builds; that is why access to it is locked.
    /// </summary>
    private static readonly Dictionary<(string, InterfaceGlyph, Color32, Color32, int, int, float), Sprite> Pictures = new();

    /// <summary>What the mission text says for each scope index: what to look for, and with which scope.</summary>
    public static readonly string[] MissionTexts =
    [
        "X-ray scope: find the people hiding the items shown above",
        "Alien scope: find the aliens disguised in the crowd",
        "Colour scope: find the clothes and accessories shown above",
        "Tattoo scope: find the people with the tattoos shown above",
    ];

    /// <summary>Every key and button of the desktop, and what it does: the settings' Controls section.</summary>
    private static readonly (string Keys, string Action)[] DesktopLines =
    [
        ("Left button, drag", "Look around"),
        ("Right button or Space", "Hold to zoom"),
        ("Mouse, while zoomed", "Aim"),
        ("Let go", "Shoot"),
        ("Wheel, while zoomed", "Zoom wider or closer"),
        ("Left / A, Right / D", "Turn while zoomed"),
        ("Aim speed button", "Step the aim speed"),
        ("Esc, while zoomed", "Zoom out, no shot"),
        ("Esc", "Settings"),
        ("F11", "Fullscreen"),
        ("F12", "Screenshot"),
    ];

    /// <summary>Every line of the settings' Controls column: the mouse and keys, then the gamepad.</summary>
    public static readonly (string Keys, string Action)[] ControlLines =
        [.. DesktopLines, .. GamepadControls.Lines.Select(l => ("Pad: " + l.Keys, char.ToUpperInvariant(l.Action[0]) + l.Action[1..]))];

    /// <summary>
    /// Widths of the settings card. Two columns of 420, a gap of 20 and 80 of margin give 940. The
    /// columns' centres lie 420 / 2 + 20 / 2 = 220 either side of the card's middle, which leaves
    /// 40 free at each outer edge.
    /// </summary>
    private const float ColumnWidth = 420f;
    private const float KeysWidth = 205f;
    private const float ColumnGap = 20f;
    private const float SettingsWidth = 2 * ColumnWidth + ColumnGap + 80f;
    private const float LineHeight = 26f;
    private const float LineGap = 2f;

    /// <summary>The lines' column grows with the list; the card grows with it past its usual height.</summary>
    private static float LinesHeight => ControlLines.Length * (LineHeight + LineGap) - LineGap;

    /// <summary>
    /// The 56 is the 48 units above the first line, taken by the "Controls" title, plus 8 below the
    /// last. It has to follow the -48 offset of the lines in ControlsSection. Eleven lines, for
    /// example, give 11 * 28 - 2 = 306, and so a column of 362.
    /// </summary>
    private static float ControlsHeight => LinesHeight + 56f;

    /// <summary>The rows of switches and toggles in the settings card's left column.</summary>
    private const int SettingRows = 6;

    /// <summary>
    /// Row n starts RowTop + n * RowPitch below the card's top: row 0 at 84, row 5 at 474. A row is
    /// 68 high, so a pitch of 78 leaves 10 between rows. The left column needs 84 + 6 * 78 + 106 =
    /// 658, which decides the card's height up to 17 control lines; with 18 the right column needs
    /// 672 and takes over.
    /// </summary>
    private const float RowTop = 84f;
    private const float RowPitch = 78f;

    /// <summary>The card is as tall as the taller of its two columns, with a margin under each.</summary>
    private static float SettingsHeight => Math.Max(RowTop + SettingRows * RowPitch + QuitHeight, ControlsHeight + 74f + 40f);

    /// <summary>The quit button under the rows, with its margins.</summary>
    private const float QuitHeight = 30f + 60f + 16f;

    /// <summary>
    /// The order is a contract: ScopesPanel assigns the buttons to LevelUI by position (item,
    /// alien, colour, tattoo), and MissionTexts lists its texts in the same order. Swapping two
    /// rows here would put the wrong title and picture on a scope's button.
    /// </summary>
    private static readonly (string Name, InterfaceGlyph Glyph, string Title)[] Visions =
    [
        ("ItemVisionBtn", InterfaceGlyph.XRay, "X-Ray"),
        ("AlienVisionBtn", InterfaceGlyph.Alien, "Alien"),
        ("ColorVisionBtn", InterfaceGlyph.Palette, "Colour"),
        ("TattooVisionBtn", InterfaceGlyph.Tattoo, "Tattoo"),
    ];

    /// <summary>One checklist entry: the template the checklist makes its entries from.</summary>
    public static GameObject TargetEntry()
    {
        // The template is a root of its own with no parent. Each part is stored in a field of
        // TargetUI, so whoever copies the template can fill in the picture, count and colour name
        // without searching by object name.
        var root = Kit.Node(null, "TargetEntry");
        var rect = root.AddComponent<UiRect>();
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(150f, 80f));
        Image(root, Card("entry", 150, 80, new Color32(18, 24, 38, 210), PanelRim), raycast: false);
        var entry = root.AddComponent<TargetUI>();

        // The icon plate covers 8 to 72 of the entry's 150 units, and the texts start at 76. Its
        // sprite stays empty here because the plate and the icon differ from clue to clue.
        var bg = Element(root, "IconBG", new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(8f, 0f));
        entry.IconBG = Image(bg, null, raycast: false);
        // Six units of inset on every side leave the icon a square of 52 inside the 64 plate;
        // PreserveAspect keeps pictures that are not square from being stretched to fill it.
        var icon = Stretched(bg, "Icon", 6f, 6f);
        entry.Icon = Image(icon, null, raycast: false);
        entry.Icon.PreserveAspect = true;

        // "× count" while clues are left; a done entry shows "Found" in its place.
        var countRow = Element(root, "CountRow", new Vector2(0f, 0.5f), new Vector2(64f, 40f), new Vector2(76f, 10f));
        entry.CountRow = countRow;
        var times = Element(countRow, "Times", new Vector2(0f, 0.5f), new Vector2(18f, 36f));
        Label(times, "×", 22f, Text, TextAlignment.MiddleLeft);
        var count = Element(countRow, "CountText", new Vector2(0f, 0.5f), new Vector2(44f, 40f), new Vector2(20f, 0f));
        entry.CountText = Label(count, "1", 32f, Text, TextAlignment.MiddleLeft, bold: true);
        // Takes the same spot as the count row and starts inactive, since the two are
        // alternatives. Both are raised by 10 from the middle: the count row then covers 30 to 70
        // from the bottom edge and clears the colour name, which ends at 28.
        var found = Element(root, "FoundText", new Vector2(0f, 0.5f), new Vector2(68f, 30f), new Vector2(76f, 10f));
        entry.FoundText = Label(found, "Found", 20f, new Color(0.55f, 0.95f, 0.6f), TextAlignment.MiddleLeft, bold: true);
        found.SetActive(false);
        var colour = Element(root, "ColorName", new Vector2(0f, 0f), new Vector2(68f, 22f), new Vector2(76f, 6f));
        entry.ColorNameText = Label(colour, "", 15f, MutedText, TextAlignment.MiddleLeft);
        // Starts hidden with an empty text, as an entry does not need a colour name until one is
        // given to it.
        colour.SetActive(false);

        // The tick sits on the icon's upper right corner.
        var done = Element(bg, "DoneImg", new Vector2(1f, 1f), new Vector2(34f, 34f), new Vector2(8f, 8f));
        // The tick is a child of the plate, not of the icon, so the icon's inset does not shift
        // it. The offset of 8 on both axes pushes it past the plate's corner, and it stays hidden
        // while the entry is open.
        entry.DoneImg = Image(done, Art("tick", InterfaceGlyph.Tick, new Color32(52, 176, 88), Ink, 34, 34), raycast: false);
        done.SetActive(false);
        return root;
    }

    /// <summary>The interface object with its <see cref="LevelUI"/>, made from the checklist's entry template.</summary>
    public static GameObject Build(GameObject entryTemplate)
    {
        // The area methods below add their objects as children of this root in call order: the
        // heads-up display first, then the screens that lie over it, and the loading picture last,
        // as it has to cover everything before it. A new screen belongs between these according to
        // what it should cover.
        var root = Kit.Node(null, RootName);
        var canvas = root.AddComponent<Canvas>();
        canvas.ScaleWithScreen(ReferenceWidth, ReferenceHeight);
        canvas.Expand = true;
        canvas.SortOrder = SortOrder;
        var ui = root.AddComponent<LevelUI>();
        // Must be the very object that ContentBuilder lists as a template file. The scene writer
        // finds its address by object identity, so an equal but separate entry would have no
        // address to be saved as.
        ui.m_targetUiPrefab = entryTemplate;
        Hud(root, ui);
        MainMenu(root, ui);
        ScopesPanel(root, ui);
        WinPanel(root, ui);
        LosePanel(root, ui);
        LoadingImage(root, ui);
        return root;
    }

    private static void Hud(GameObject root, LevelUI ui)
    {
        // Elements placed directly under this object get a UiGroup at the end of the method and so
        // fade while zoomed. That list is taken once from the children, so a new element has to be
        // made before that step and as a direct child, not inside another panel.
        var hud = Stretched(root, "Hud");
        var topLeft = new Vector2(0f, 1f);
        var mission = Element(hud, "MissionPanel", topLeft, new Vector2(220f, 52f), new Vector2(20f, -20f));
        Image(mission, Card("pill", 220, 52, PanelFace, PanelRim, 0.5f), raycast: false);
        ui.m_levelText = Label(Stretched(mission, "MissionLabel", 14f), "Mission 1", 28f, Text, TextAlignment.MiddleLeft, bold: true);

        // The mission panel reaches from 20 to 72 below the top edge, so an offset of 82 leaves a
        // gap of 10 between the two pills.
        var coins = Element(hud, "CoinPanel", topLeft, new Vector2(160f, 52f), new Vector2(20f, -82f));
        Image(coins, Card("pill", 160, 52, PanelFace, PanelRim, 0.5f), raycast: false);
        var coinIcon = Element(coins, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(34f, 34f), new Vector2(10f, 0f));
        Image(coinIcon, Art("coin", InterfaceGlyph.Coin, Gold, GoldRim, 34, 34), raycast: false);
        var coinText = Element(coins, "CoinText", new Vector2(0f, 0.5f), new Vector2(100f, 40f), new Vector2(52f, 0f));
        ui.m_coinText = Label(coinText, "0", 28f, Text, TextAlignment.MiddleLeft, bold: true);
        ui.m_coinPanel = coins;

        // The row is 720 wide and centres its entries. Four entries of 150 with gaps of 10 take
        // 630 and fit; five would take 790. Its height of 84 holds an entry's 80, and it ends 100
        // below the top, just above the mission text at 108.
        var checklist = Element(hud, "Checklist", new Vector2(0.5f, 1f), new Vector2(720f, 84f), new Vector2(0f, -16f));
        var row = checklist.AddComponent<UiLayoutGroup>();
        row.Direction = UiLayoutDirection.Horizontal;
        row.Alignment = UiLayoutAlignment.Center;
        row.Spacing = 10f;
        // Left empty here: the entries are made in play from the entry template and put under this
        // object, where the layout group lines them up.
        ui.m_targetUiParent = checklist;

        // Sits above the scopes button, which ends 20 + 64 = 84 above the bottom edge, with a gap
        // of 12.
        var mistakes = Element(hud, "MistakesPanel", Vector2.Zero, new Vector2(200f, 40f), new Vector2(20f, 96f));
        Image(mistakes, Card("pill", 200, 40, PanelFace, PanelRim, 0.5f), raycast: false);
        ui.m_mistakesText = Label(Stretched(mistakes, "MistakesText", 8f), "Mistakes left: 2", 18f, Text, TextAlignment.MiddleCenter, bold: true);

        // The controls, in one line along the bottom that ends beside the shoot control.
        var hint = Kit.Node(hud, "ControlsHint");
        // Set by hand instead of through Element, because this one must stretch in width only: the
        // anchors span the bottom edge from left to right while the height stays fixed.
        var hintRect = hint.AddComponent<UiRect>();
        // Along the bottom edge, between the scopes button and the shoot control.
        hintRect.AnchorMin = Vector2.Zero;
        hintRect.AnchorMax = new Vector2(1f, 0f);
        hintRect.Pivot = new Vector2(0.5f, 0f);
        // With anchors at both ends, a negative width is what is taken off the window's width: 472
        // less, or 236 free on each side. The scopes button ends at 220, so 16 remain between
        // them. On a wider canvas the line grows while both gaps stay the same.
        hintRect.SizeDelta = new Vector2(-472f, 40f);
        hintRect.AnchoredPosition = new Vector2(0f, 22f);
        Image(hint, Card("hint", 808, 40, new Color32(12, 18, 30, 200), AccentFace, 0.5f), raycast: false);
        ui.m_controlsHintText = Label(Stretched(hint, "Text", 12f), LevelUI.MouseControlsHint, 18f, Text, TextAlignment.MiddleRight);
        ui.m_controlsHint = hint;
        // Starts hidden; LevelUI holds both the line and its text, so it can show the line and
        // change the wording from the mouse controls set here.
        hint.SetActive(false);

        var missions = Element(hud, "MissionTexts", new Vector2(0.5f, 1f), new Vector2(720f, 44f), new Vector2(0f, -108f));
        // The banners lie on top of each other in one place and start hidden, so at most one
        // should be active at a time. A banner's position in the array is its scope index. ToArray
        // matters: without it the query would build the banners again each time it was read.
        ui.m_missionTexts = MissionTexts.Select((text, i) =>
        {
            var banner = Stretched(missions, "MissionText" + i);
            Image(banner, Card("banner", 720, 44, new Color32(12, 18, 30, 190), PanelRim, 0.5f), raycast: false);
            Label(Stretched(banner, "Text", 16f), text, 21f, Text, TextAlignment.MiddleCenter);
            banner.SetActive(false);
            return banner;
        }).ToArray();

        // Every heads-up element makes way for the scope circle while zoomed, wherever the window puts it.
        ui.m_zoomFades = hud.Transform.Children.Select(c => c.GameObject.AddComponent<UiGroup>()).ToArray();
        // Comes after the fade list is taken and hangs under the root, not under the hud, so the
        // hit marker and the shot line stay visible while zoomed, which is when shots are fired.
        ShotFeedback(root, ui);
    }

    /// <summary>What a shot did: the hit marker over the crosshair, and a line under the scope circle.</summary>
    private static void ShotFeedback(GameObject root, LevelUI ui)
    {
        var feedback = Stretched(root, "ShotFeedback");
        var marker = Element(feedback, "HitMarker", new Vector2(0.5f, 0.5f), new Vector2(64f, 64f));
        // Made directly, as the cache holds InterfaceArt pictures and this is a SniperPicture. The
        // 96 pixels are the element's 64 units times ArtScale, worked out by hand, so they need
        // changing along with either number.
        Image(marker, new Sprite(new SniperPicture("hit marker", SniperPictureKind.HitMarker, new Color32(255, 255, 255, 245), 96, 96)), raycast: false);
        marker.SetActive(false);
        ui.m_hitMarker = marker;
        // Stands 70 above the bottom edge, clear of the controls hint, which ends at 22 + 40 = 62.
        var line = Element(feedback, "ShotText", new Vector2(0.5f, 0f), new Vector2(520f, 44f), new Vector2(0f, 70f));
        Image(line, Card("shot text", 520, 44, new Color32(12, 18, 30, 200), PanelRim, 0.5f), raycast: false);
        ui.m_shotText = Label(Stretched(line, "Text", 12f), LevelUI.TargetDownText, 26f, Text, TextAlignment.MiddleCenter, bold: true);
        ui.m_shotPanel = line;
        line.SetActive(false);
    }

    private static void MainMenu(GameObject root, LevelUI ui)
    {
        var menu = Stretched(root, "MainMenu");
        var top = Stretched(menu, "TopBar");
        var bottom = Stretched(menu, "BottomBar");
        // Both slides listen to one parameter, so a single flag hides and shows the two bars
        // together. They find their bars by object name, so "TopBar" and "BottomBar" must match
        // the names given above. The distances clear the window: the top buttons reach 84 down
        // against a slide of 140, and the scopes button reaches 220 across against 320.
        menu.AddComponent<Animator>().Controller = new AnimatorController("Main menu")
            .AddBool(LevelUI.HideParameter)
            .AddMotion(new SlideMotion { Parameter = LevelUI.HideParameter, Target = "TopBar", Offset = new Vector3(0f, 140f, 0f), Duration = 0.35f })
            .AddMotion(new SlideMotion { Parameter = LevelUI.HideParameter, Target = "BottomBar", Offset = new Vector3(-320f, 0f, 0f), Duration = 0.35f });
        ui.m_mainMenu = menu;

        var topRight = new Vector2(1f, 1f);
        ui.m_settingBtn = IconButton(top, "SettingBtn", topRight, new Vector2(-20f, -20f), InterfaceGlyph.Gear);
        // The settings button takes 20 to 84 from the right edge, so 96 places this one beside it
        // with a gap of 12.
        ui.m_reloadBtn = IconButton(top, "ReloadBtn", topRight, new Vector2(-96f, -20f), InterfaceGlyph.Reload);

        var scopes = Element(bottom, "ScopesBtn", Vector2.Zero, new Vector2(200f, 64f), new Vector2(20f, 20f));
        ui.m_scopesBtn = Button(scopes, Card("button", 200, 64, ButtonFace, ButtonRim, 0.32f));
        var scopesIcon = Element(scopes, "Icon", new Vector2(0f, 0.5f), new Vector2(44f, 44f), new Vector2(12f, 0f));
        Image(scopesIcon, Art("scopes", InterfaceGlyph.Scopes, ButtonFace, Ink, 44, 44), raycast: false);
        Label(Element(scopes, "Caption", new Vector2(1f, 0.5f), new Vector2(130f, 40f), new Vector2(-12f, 0f)), "Scopes", 26f, Text, TextAlignment.MiddleCenter, bold: true);

        // Hangs under the menu but outside both bars, so the slides that move the bars away do not
        // move the open panel.
        SettingPanel(menu, ui);
    }

    private static void SettingPanel(GameObject menu, LevelUI ui)
    {
        var panel = Screen(menu, "SettingPanel");
        ui.m_settingPanel = panel;
        // A press on the dim around the card closes the panel; the dim keeps its shade meanwhile.
        var outside = panel.AddComponent<UiButton>();
        outside.HoverColor = Color.White;
        outside.PressedColor = Color.White;
        ui.m_settingOutsideBtn = outside;
        var card = Element(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(SettingsWidth, SettingsHeight));
        // The card is a press target itself, so a press on its empty parts hits the card and not
        // the dim behind it, whose button closes the panel. The casts turn the computed sizes into
        // the whole units that the picture cache works with.
        Image(card, Card("settings panel", (int)SettingsWidth, (int)SettingsHeight, PanelFace, PanelRim, 0.08f), raycast: true);
        Label(Element(card, "Title", new Vector2(0.5f, 1f), new Vector2(320f, 56f), new Vector2(0f, -14f)), "Settings", 34f, Text, TextAlignment.MiddleCenter, bold: true);
        var close = IconButton(card, "CloseBtn", new Vector2(1f, 1f), new Vector2(-14f, -14f), InterfaceGlyph.Close, 48f);
        // Ties the close button to the same back control that the scopes panel's Back button uses,
        // so both screens can be left in the same way.
        close.GameObject.AddComponent<UiBinding>().Control = UiBinding.Back;
        ui.m_settingCloseBtn = close;

        var on = Art("sound on", InterfaceGlyph.SoundOn, ButtonFace, Ink, 48, 48);
        var off = Art("sound off", InterfaceGlyph.SoundOff, ButtonFace, Ink, 48, 48);
        (ui.m_settingSoundBtn, ui.m_settingSoundIcon) = ToggleRow(card, "Sound", "Sound", 0);
        // Picture pairs in this panel are ordered on, then off: index 0 is on and index 1 is off.
        // Code that swaps the icons relies on this order for the sound, the vibration and the
        // switches alike.
        ui.m_settingSoundSprites = [on, off];
        ui.m_settingSoundIcon.Sprite = on;
        // The last argument of a row is its place in the column. The places 0 to 5 are each used
        // once; a seventh row also needs SettingRows raised, or it would run into the quit button.
        ui.m_settingVolumeSlider = VolumeRow(card, 1);
        (ui.m_settingHapticBtn, ui.m_settingHapticIcon) = ToggleRow(card, "Haptic", "Vibration", 2);
        ui.m_settingHapticSprites = [Art("vibration on", InterfaceGlyph.VibrationOn, ButtonFace, Ink, 48, 48), Art("vibration off", InterfaceGlyph.VibrationOff, ButtonFace, Ink, 48, 48)];
        ui.m_settingHapticIcon.Sprite = ui.m_settingHapticSprites[0];

        // One pair serves the three switches below. Their first pictures differ, off for inverted
        // aim and fullscreen and on for smooth edges, and stand until the stored settings are
        // shown.
        ui.m_settingSwitchSprites = [Art("switch on", InterfaceGlyph.SwitchOn, new Color32(52, 176, 88), Ink, 88, 48), Art("switch off", InterfaceGlyph.SwitchOff, new Color32(52, 176, 88), Ink, 88, 48)];
        (ui.m_settingInvertBtn, ui.m_settingInvertIcon) = SwitchRow(card, "InvertAim", "Invert vertical aim", 3, ui.m_settingSwitchSprites[1]);
        (ui.m_settingFullscreenBtn, ui.m_settingFullscreenIcon) = SwitchRow(card, "Fullscreen", "Fullscreen", 4, ui.m_settingSwitchSprites[1]);
        (ui.m_settingSmoothBtn, ui.m_settingSmoothIcon) = SwitchRow(card, "SmoothEdges", "Smooth edges", 5, ui.m_settingSwitchSprites[0]);
        ControlsSection(card);
        // Centred under the left column, at -(210 + 10) = -220 from the card's middle, and pinned
        // to the card's bottom, so it moves down when a long list of controls makes the card
        // taller.
        var quit = Element(card, "QuitBtn", new Vector2(0.5f, 0f), new Vector2(220f, 60f), new Vector2(-ColumnWidth / 2f - ColumnGap / 2f, 30f));
        ui.m_settingQuitBtn = Button(quit, Card("quit button", 220, 60, new Color32(150, 48, 44), new Color32(236, 140, 130), 0.32f));
        Label(Stretched(quit, "Caption"), "Quit game", 26f, Text, TextAlignment.MiddleCenter, bold: true);
        panel.SetActive(false);
    }

    /// <summary>
    /// The right column of the settings card: every key and button and what it does, one line
    /// each, stacked from the top by a layout group, so more lines only need adding to the list.
    /// </summary>
    private static void ControlsSection(GameObject card)
    {
        // Starts 74 below the card's top, the same 74 that SettingsHeight adds to this column's
        // height along with 40 below it; the two have to change together.
        var column = Element(card, "Controls", new Vector2(0.5f, 1f), new Vector2(ColumnWidth, ControlsHeight), new Vector2(ColumnWidth / 2f + ColumnGap / 2f, -74f));
        // No sprite is given, so the tint alone colours the column. That spares a painted picture
        // whose size would change with the number of lines.
        Image(column, null, raycast: false).Color = new Color(0.055f, 0.08f, 0.125f, 0.9f);
        Label(Element(column, "Title", new Vector2(0.5f, 1f), new Vector2(ColumnWidth - 24f, 36f), new Vector2(0f, -8f)), "Controls", 24f, Text, TextAlignment.MiddleLeft, bold: true);
        var lines = Element(column, "Lines", new Vector2(0.5f, 1f), new Vector2(ColumnWidth - 24f, LinesHeight), new Vector2(0f, -48f));
        var layout = lines.AddComponent<UiLayoutGroup>();
        layout.Direction = UiLayoutDirection.Vertical;
        layout.Alignment = UiLayoutAlignment.Start;
        layout.Spacing = LineGap;
        for (var i = 0; i < ControlLines.Length; i++)
        {
            var (keys, action) = ControlLines[i];
            // No offset is given, because the layout group above stacks the lines by their order,
            // LineGap apart.
            var line = Element(lines, "Line" + i, new Vector2(0.5f, 1f), new Vector2(ColumnWidth - 24f, LineHeight));
            Label(Element(line, "Keys", new Vector2(0f, 0.5f), new Vector2(KeysWidth, LineHeight)), keys, 16f, Text, TextAlignment.MiddleLeft, bold: true);
            // The action gets what the keys leave over: 420 - 24 - 205 - 8 = 183 units. A longer
            // text in either list has to fit its share, as the line's height is fixed.
            Label(Element(line, "Action", new Vector2(1f, 0.5f), new Vector2(ColumnWidth - 24f - KeysWidth - 8f, LineHeight)), action, 16f, MutedText, TextAlignment.MiddleLeft);
        }
    }

    /// <summary>The master volume: a track that a press or drag sets, its fill and knob, and the percent.</summary>
    private static VolumeSlider VolumeRow(GameObject card, int row)
    {
        // The caption is narrowed from the usual 290 to 110 so that it ends at 118, before the
        // track at 124. The track ends at 324, and the percent takes 336 to 412.
        var line = Row(card, "Volume", "Volume", row, captionWidth: 110f);
        var track = Element(line, "VolumeTrack", new Vector2(0f, 0.5f), new Vector2(200f, 40f), new Vector2(124f, 0f));
        Image(track, Card("volume track", 200, 16, new Color32(14, 20, 32), PanelRim, 0.5f), raycast: true);
        var slider = track.AddComponent<VolumeSlider>();
        // Twelve units off the top and bottom of the 40 high track leave a bar 16 high, the height
        // its picture is painted for. The track keeps its full 40 so that it is easier to press.
        var fill = Image(Stretched(track, "Fill", 0f, 12f), Card("volume fill", 200, 16, new Color32(52, 176, 88), new Color32(150, 236, 160), 0.5f), raycast: false);
        fill.FillMethod = FillMethod.Horizontal;
        // Full fill, the knob at the right end and "100 %" describe the same value, so the row is
        // consistent before the slider is first set.
        fill.FillAmount = 1f;
        slider.m_fill = fill;
        var knob = Element(track, "Knob", new Vector2(1f, 0.5f), new Vector2(28f, 40f));
        // Element anchors the knob by its own right edge. Moving the pivot to the middle puts the
        // knob's centre on the track's end, so that its position marks the value exactly; half of
        // its 28 units then reach past the track.
        knob.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        Image(knob, Card("volume knob", 28, 40, Ink, ButtonRim, 0.5f), raycast: false);
        slider.m_knob = knob.GetComponent<UiRect>();
        slider.m_valueText = Label(Element(line, "VolumeValue", new Vector2(1f, 0.5f), new Vector2(76f, 48f), new Vector2(-8f, 0f)), "100 %", 24f, Text, TextAlignment.MiddleRight);
        return slider;
    }

    /// <summary>A settings row: its caption on the left, a button on the right that shows the toggle's picture.</summary>
    private static (UiButton, UiImage) ToggleRow(GameObject card, string name, string caption, int row)
    {
        var line = Row(card, name, caption, row);
        var button = Element(line, name + "Btn", new Vector2(1f, 0.5f), new Vector2(96f, 60f), new Vector2(-8f, 0f));
        var btn = Button(button, Card("button", 96, 60, ButtonFace, ButtonRim, 0.3f));
        var icon = Element(button, "Icon", new Vector2(0.5f, 0.5f), new Vector2(48f, 48f));
        // The icon is returned without a sprite. The caller has to set one from its on and off
        // pair, which it also keeps for later changes.
        return (btn, Image(icon, null, raycast: false));
    }

    /// <summary>A settings row with an on/off switch as its button.</summary>
    private static (UiButton, UiImage) SwitchRow(GameObject card, string name, string caption, int row, Sprite off)
    {
        var line = Row(card, name, caption, row);
        var button = Element(line, name + "Btn", new Vector2(1f, 0.5f), new Vector2(96f, 52f), new Vector2(-8f, 0f));
        var image = Image(button, off, raycast: true);
        // The switch picture is the button's own face, so Button is not used here: the caller
        // needs the image back to swap its sprite when the setting changes.
        var btn = button.AddComponent<UiButton>();
        btn.TargetGraphic = image;
        return (btn, image);
    }

    private static GameObject Row(GameObject card, string name, string caption, int row, float captionWidth = 290f)
    {
        // Rows hang from the card's top by index, in the left column 220 left of the middle. The
        // caption ends at 298 and a toggle's button starts at 420 - 8 - 96 = 316, so the default
        // caption width leaves them 18 apart.
        var line = Element(card, name + "Row", new Vector2(0.5f, 1f), new Vector2(ColumnWidth, 68f), new Vector2(-ColumnWidth / 2f - ColumnGap / 2f, -RowTop - row * RowPitch));
        Label(Element(line, "Caption", new Vector2(0f, 0.5f), new Vector2(captionWidth, 48f), new Vector2(8f, 0f)), caption, 26f, Text, TextAlignment.MiddleLeft);
        return line;
    }

    private static void ScopesPanel(GameObject root, LevelUI ui)
    {
        var panel = Screen(root, "ScopesPanel");
        ui.m_scopesPanel = panel;
        var card = Element(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(820f, 430f), new Vector2(0f, -14f));
        Image(card, Card("panel", 820, 430, PanelFace, PanelRim, 0.06f), raycast: true);
        Label(Element(card, "Title", new Vector2(0.5f, 1f), new Vector2(760f, 50f), new Vector2(0f, -12f)), "Vision scopes", 34f, Text, TextAlignment.MiddleCenter, bold: true);
        Label(Element(card, "Hint", new Vector2(0.5f, 1f), new Vector2(760f, 30f), new Vector2(0f, -64f)), "Each scope shows what plain sight hides. Win missions to unlock more.", 19f, MutedText, TextAlignment.MiddleCenter);

        // Just wide enough for the four buttons: 4 * 180 + 3 * 16 = 768. A fifth scope would need
        // a wider row and card, and its own field in the assignment below.
        var row = Element(card, "Buttons", new Vector2(0.5f, 0.5f), new Vector2(768f, 240f), new Vector2(0f, -6f));
        var layout = row.AddComponent<UiLayoutGroup>();
        layout.Spacing = 16f;
        var buttons = Visions.Select(v => VisionButton(row, v.Name, v.Glyph, v.Title)).ToArray();
        (ui.m_itemVisionBtn, ui.m_alienVisionBtn, ui.m_colorVisionBtn, ui.m_tattooVisionBtn) = (buttons[0], buttons[1], buttons[2], buttons[3]);

        var back = Element(card, "BackBtn", new Vector2(0.5f, 0f), new Vector2(220f, 60f), new Vector2(0f, 18f));
        ui.m_scopesBackBtn = Button(back, Card("button", 220, 60, ButtonFace, ButtonRim, 0.32f));
        back.AddComponent<UiBinding>().Control = UiBinding.Back;
        Label(Stretched(back, "Caption"), "Back", 28f, Text, TextAlignment.MiddleCenter, bold: true);
        panel.SetActive(false);
    }

    private static ScopeUi VisionButton(GameObject row, string name, InterfaceGlyph glyph, string title)
    {
        var obj = Element(row, name, new Vector2(0.5f, 0.5f), new Vector2(180f, 240f));
        var scope = obj.AddComponent<ScopeUi>();
        // The scope carries the pictures for its three states, locked, unlocked and selected, and
        // is built in the locked one, so a button that has not been updated yet does not look
        // available.
        scope.m_bgLockedSprite = Card("scope locked", 180, 240, new Color32(52, 56, 66), new Color32(92, 96, 108), 0.1f);
        scope.m_bgUnlockedSprite = Card("scope unlocked", 180, 240, new Color32(34, 74, 116), ButtonRim, 0.1f);
        scope.m_bgSelectedSprite = Card("scope selected", 180, 240, new Color32(30, 116, 72), new Color32(150, 236, 160), 0.1f);
        scope.m_bg = Image(obj, scope.m_bgLockedSprite, raycast: true);
        scope.m_btn = obj.AddComponent<UiButton>();
        scope.m_btn.TargetGraphic = scope.m_bg;

        var icon = Element(obj, "Icon", new Vector2(0.5f, 1f), new Vector2(130f, 130f), new Vector2(0f, -20f));
        // Named after the lowercased title, for example "x-ray scope", and so painted once per
        // scope. The lock picture next to it has the same arguments for each scope, so the four
        // buttons share one.
        scope.m_iconUnlockedSprite = Art(title.ToLowerInvariant() + " scope", glyph, new Color32(20, 28, 40), Ink, 130, 130);
        scope.m_iconLockedSprite = Art("locked scope", InterfaceGlyph.Lock, new Color32(52, 56, 66), new Color32(176, 180, 190), 130, 130);
        scope.m_icon = Image(icon, scope.m_iconLockedSprite, raycast: false);

        var caption = Element(obj, "Title", new Vector2(0.5f, 0f), new Vector2(168f, 70f), new Vector2(0f, 14f));
        scope.m_titleLockedName = "Locked";
        scope.m_titleUnlockedName = title;
        // The line break gives the selected title two lines, which is why the caption is 70 high.
        scope.m_titleSelectedName = title + "\nin use";
        scope.m_title = Label(caption, scope.m_titleLockedName, 23f, Text, TextAlignment.MiddleCenter, bold: true);
        return scope;
    }

    private static void WinPanel(GameObject root, LevelUI ui)
    {
        var panel = Screen(root, "WinPanel");
        ui.m_winPanel = panel;
        var card = Element(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(560f, 420f));
        Image(card, Card("panel", 560, 420, PanelFace, PanelRim, 0.08f), raycast: true);
        var title = Label(Element(card, "Title", new Vector2(0.5f, 1f), new Vector2(500f, 60f), new Vector2(0f, -16f)), "Mission complete!", 40f, Text, TextAlignment.MiddleCenter, bold: true);
        // Label has already set the common text colour, so the title's own colour has to be
        // assigned after it.
        title.Color = Gold.ToColor();

        var coins = Element(card, "CoinsWon", new Vector2(0.5f, 1f), new Vector2(300f, 56f), new Vector2(0f, -78f));
        Label(Element(coins, "Caption", new Vector2(0f, 0.5f), new Vector2(150f, 40f)), "Coins won", 24f, MutedText, TextAlignment.MiddleLeft);
        Image(Element(coins, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(44f, 44f), new Vector2(160f, 0f)), Art("coin", InterfaceGlyph.Coin, Gold, GoldRim, 44, 44), raycast: false);
        ui.m_winCoinText = Label(Element(coins, "WinCoinText", new Vector2(0f, 0.5f), new Vector2(90f, 48f), new Vector2(212f, 0f)), "50", 34f, Text, TextAlignment.MiddleLeft, bold: true);

        var prize = Element(card, "PrizePanel", new Vector2(0.5f, 0.5f), new Vector2(440f, 150f), new Vector2(0f, -12f));
        Image(prize, Card("prize", 440, 150, new Color32(14, 20, 32, 230), PanelRim, 0.12f), raycast: false);
        ui.m_prizePanel = prize;
        Label(Element(prize, "Caption", new Vector2(0f, 1f), new Vector2(240f, 40f), new Vector2(170f, -26f)), "Next scope", 24f, MutedText, TextAlignment.MiddleLeft);
        var frame = Element(prize, "PrizeFrame", new Vector2(0f, 0.5f), new Vector2(124f, 124f), new Vector2(16f, 0f));
        // Two images cover the same frame: this faint one shows the whole prize, and the one above
        // it is filled vertically from 0, so the prize seems to fill up with progress. Both must
        // be given the same sprite, or the filled part will not match its shadow.
        ui.m_prizeImgTrans = Image(Stretched(frame, "PrizeImgTrans"), null, raycast: false);
        ui.m_prizeImgTrans.Color = new Color(1f, 1f, 1f, 0.28f);
        ui.m_prizeImg = Image(Stretched(frame, "PrizeImg"), null, raycast: false);
        ui.m_prizeImg.FillMethod = FillMethod.Vertical;
        ui.m_prizeImg.FillAmount = 0f;
        ui.m_prizePercent = Label(Element(prize, "PrizePercent", new Vector2(0f, 0.5f), new Vector2(200f, 64f), new Vector2(170f, -14f)), "0%", 48f, Text, TextAlignment.MiddleLeft, bold: true);

        var next = Element(card, "NextBtn", new Vector2(0.5f, 0f), new Vector2(280f, 66f), new Vector2(0f, 22f));
        ui.m_winNextBtn = Button(next, Card("accent button", 280, 66, AccentFace, AccentRim, 0.32f));
        Label(Stretched(next, "Caption"), "Next mission", 30f, Text, TextAlignment.MiddleCenter, bold: true);
        // Lies exactly over the next button, with the same anchor, size and offset, and starts
        // hidden. Whoever shows it has to hide the next button, since the two are alternatives.
        var get = Element(card, "GetBtn", new Vector2(0.5f, 0f), new Vector2(280f, 66f), new Vector2(0f, 22f));
        ui.m_winGetBtn = Button(get, Card("accent button", 280, 66, new Color32(46, 164, 86), new Color32(170, 240, 180), 0.32f));
        Label(Stretched(get, "Caption"), "Get the new scope!", 25f, Text, TextAlignment.MiddleCenter, bold: true);
        // Shown with the get button, where the percent stood beside the prize's picture.
        var note = Element(get, "UnlockedNote", Vector2.Zero, new Vector2(250f, 64f), new Vector2(56f, 112f));
        // As a child of the get button, the note appears and disappears with it and needs no field
        // in LevelUI. The offset of 112 lifts it above the button, which is 66 high, into the
        // prize panel.
        Label(note, "Unlocked!", 40f, new Color(0.55f, 0.95f, 0.6f), TextAlignment.MiddleLeft, bold: true);
        get.SetActive(false);
        panel.SetActive(false);
    }

    private static void LosePanel(GameObject root, LevelUI ui)
    {
        var panel = Screen(root, "LosePanel");
        ui.m_losePanel = panel;
        var card = Element(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(540f, 320f));
        Image(card, Card("panel", 540, 320, PanelFace, PanelRim, 0.08f), raycast: true);
        var title = Label(Element(card, "Title", new Vector2(0.5f, 1f), new Vector2(480f, 60f), new Vector2(0f, -20f)), "Mission failed", 40f, Text, TextAlignment.MiddleCenter, bold: true);
        title.Color = new Color(1f, 0.42f, 0.38f);
        Label(Element(card, "Reason", new Vector2(0.5f, 0.5f), new Vector2(480f, 80f), new Vector2(0f, 16f)), "Too many wrong shots.\nThe same crowd is waiting for you.", 23f, MutedText, TextAlignment.MiddleCenter);
        var retry = Element(card, "TryAgainBtn", new Vector2(0.5f, 0f), new Vector2(260f, 66f), new Vector2(0f, 26f));
        // The panel's single button; unlike the settings and scopes screens, this one is not tied
        // to the back control.
        ui.m_loseTryAgainBtn = Button(retry, Card("accent button", 260, 66, AccentFace, AccentRim, 0.32f));
        Label(Stretched(retry, "Caption"), "Try again", 30f, Text, TextAlignment.MiddleCenter, bold: true);
        panel.SetActive(false);
    }

    private static void LoadingImage(GameObject root, LevelUI ui)
    {
        var loading = Stretched(root, "LoadingSceneImg");
        // Not made with Screen, since it has to cover the game and not dim it. The picture is 8 x
        // 256 pixels and is stretched over the window. It takes presses, so nothing beneath can be
        // pressed while loading.
        ui.m_loadingSceneImg = Image(loading, new Sprite(new InterfaceArt("loading backdrop", InterfaceGlyph.Backdrop, new Color32(30, 44, 70), new Color32(8, 10, 18), 8, 256)), raycast: true);
        Image(Element(loading, "Emblem", new Vector2(0.5f, 0.5f), new Vector2(120f, 120f), new Vector2(0f, 110f)), Art("emblem", InterfaceGlyph.Scopes, PanelFace, new Color32(236, 164, 40), 120, 120), raycast: false);
        Label(Element(loading, "Title", new Vector2(0.5f, 0.5f), new Vector2(700f, 80f), new Vector2(0f, 0f)), "CROWDSCOPE", 64f, Text, TextAlignment.MiddleCenter, bold: true);
        Label(Element(loading, "Hint", new Vector2(0.5f, 0.5f), new Vector2(700f, 40f), new Vector2(0f, -70f)), "The crowd is gathering...", 26f, MutedText, TextAlignment.MiddleCenter);
        loading.SetActive(false);
    }

    /// <summary>A full-window screen that dims the game behind it and takes every press on it.</summary>
    private static GameObject Screen(GameObject parent, string name)
    {
        // The dim is a plain tinted image with no sprite. As a press target over the whole window
        // it keeps presses from the controls behind; children such as cards and buttons are added
        // on top by the caller.
        var screen = Stretched(parent, name);
        var dim = screen.AddComponent<UiImage>();
        dim.Color = Dim;
        dim.RaycastTarget = true;
        return screen;
    }

    private static UiButton IconButton(GameObject parent, string name, Vector2 corner, Vector2 offset, InterfaceGlyph glyph, float size = 64f)
    {
        var obj = Element(parent, name, corner, new Vector2(size), offset);
        var button = Button(obj, Card("round button", (int)size, (int)size, ButtonFace, ButtonRim, 0.5f));
        var icon = Element(obj, "Icon", new Vector2(0.5f, 0.5f), new Vector2(size * 0.66f));
        // The icon takes 0.66 of the button: 64 * 0.66 = 42.24, cut to 42 for the picture, while
        // the element keeps the fraction. The glyph's own name becomes the picture's name.
        Image(icon, Art(glyph.ToString().ToLowerInvariant(), glyph, ButtonFace, Ink, (int)(size * 0.66f), (int)(size * 0.66f)), raycast: false);
        return button;
    }

    private static UiButton Button(GameObject obj, Sprite background)
    {
        // The background has to take presses, as it is the area in which the button can be hit.
        // The captions and icons laid over it are made without raycast so that they do not get in
        // the way.
        var image = Image(obj, background, raycast: true);
        var button = obj.AddComponent<UiButton>();
        button.TargetGraphic = image;
        return button;
    }

    private static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var obj = Kit.Node(parent, name);
        // The anchor is a point of the parent from (0, 0) bottom left to (1, 1) top right, and the
        // offset runs right and up from it. An element at the top right therefore needs negative
        // offsets to move inwards, as (-20, -20) does for the settings button.
        obj.AddComponent<UiRect>().Place(anchor, size, offset);
        return obj;
    }

    /// <summary>An element over its whole parent, kept these many units in from the left and right (and from the top and bottom when given).</summary>
    private static GameObject Stretched(GameObject parent, string name, float inset = 0f, float vertical = 0f)
    {
        var obj = Kit.Node(parent, name);
        // The one inset serves left and right, the other top and bottom. Leaving out the second,
        // as the labels do, keeps the parent's full height for centring the text.
        obj.AddComponent<UiRect>().Stretch(inset, vertical, inset, vertical);
        return obj;
    }

    private static UiImage Image(GameObject obj, Sprite? sprite, bool raycast)
    {
        var image = obj.AddComponent<UiImage>();
        // Null is allowed and used in two ways: for a plain area coloured by its tint, and for a
        // picture that is filled in later.
        image.Sprite = sprite;
        image.RaycastTarget = raycast;
        return image;
    }

    private static UiText Label(GameObject obj, string text, float size, Color color, TextAlignment alignment, bool bold = false)
    {
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }

    private static Sprite Card(string name, int width, int height, Color32 face, Color32 rim, float radius = 0.22f) =>
        Painted(name, InterfaceGlyph.Card, face, rim, width, height, radius);

    private static Sprite Art(string name, InterfaceGlyph glyph, Color32 face, Color32 ink, int width, int height) =>
        Painted(name, glyph, face, ink, width, height, 0.22f);

    /// <summary>One picture per look: elements that look the same share it, so it is painted once per load.</summary>
    private static Sprite Painted(string name, InterfaceGlyph glyph, Color32 face, Color32 ink, int width, int height, float radius)
    {
        // Every argument that changes the picture has to be in the key; one left out would let two
        // different looks share the first one painted. The name counts too, so equal looks under
        // two names are kept as two sprites.
        var key = (name, glyph, face, ink, width, height, radius);
        // The lock covers both the lookup and the insertion, so two threads asking for the same
        // look get one sprite and the dictionary is never changed during a read.
        lock (Pictures)
        {
            if (!Pictures.TryGetValue(key, out var sprite))
            {
                // The key keeps interface units while the picture is made in pixels: a 200 x 64
                // button is painted at 300 x 96. Elements with the same look hold this same sprite
                // object, so a change to it would show on all of them.
                sprite = new Sprite(new InterfaceArt(name, glyph, face, ink, Px(width), Px(height), radius));
                Pictures.Add(key, sprite);
            }

            return sprite;
        }
    }

    /// <summary>
    /// Rounds to whole pixels, with halves going to the even neighbour: 31 units give 46.5 and so
    /// 46 pixels.
    /// </summary>
    private static int Px(float units) => (int)MathF.Round(units * ArtScale);
}
