using System.Collections;
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The vision scopes: the camera of the level's vision draws its hidden layers into the scope
/// view's texture, following the main camera's pose and field of view every frame, so that the
/// circle shows the hidden layer exactly where the main view is.
/// </summary>
public sealed partial class Sniper
{
    /// <summary>Mask and frame size of the scan scenarios, interface units.</summary>
    private static readonly Vector2 ScanMaskSize = new(400f, 400f);

    private static readonly Vector2 ScanFrameSize = new(300f, 300f);

    /// <summary>Where an ordinary level puts the cameras: 2 up and 5 behind the rig's origin.</summary>
    private static readonly Vector3 ThirdPersonOffset = new(0f, 2f, -5f);

    /// <summary>Switches on the vision camera of the first vision among the level's scopes and selects the camera that follows the main one.</summary>
    public void SetLevelScope(ScopeType[] levelScopes)
    {
        foreach (var (camera, field) in VisionCameras())
            Required(camera, field).GameObject.SetActive(false);
        foreach (var scope in levelScopes)
        {
            if (VisionCamera(scope) is not { } field)
                continue;
            Required(field.Camera, field.Name).GameObject.SetActive(true);
            break;
        }

        m_scopeCam = GetComponentsInChildren<Camera>(includeInactive: true).LastOrDefault(c => c.GameObject.ActiveSelf);
        PlaceForScenario();
    }

    /// <summary>The killer scenario lets the sniper's own character model animate for a while.</summary>
    internal IEnumerator KillerScenario()
    {
        yield return new WaitForSeconds(5f);
        if (m_sniperCharacter is not null)
            m_sniperCharacter.Enabled = true;
        yield return new WaitForSeconds(5f);
        if (m_sniperCharacter is not null)
            m_sniperCharacter.Enabled = false;
    }

    /// <summary>The selected camera takes the main camera's world pose, its local rotation and its field of view.</summary>
    private void FollowMainCamera()
    {
        if (m_scopeCam is null || m_cam is null)
            return;
        Follow(m_scopeCam, m_cam);
    }

    /// <summary>One camera takes another's world position, world rotation, local rotation and field of view, in that order.</summary>
    internal static void Follow(Camera follower, Camera leader)
    {
        follower.Transform.Position = leader.Transform.Position;
        follower.Transform.Rotation = leader.Transform.Rotation;
        follower.Transform.LocalRotation = leader.Transform.LocalRotation;
        follower.FieldOfView = leader.FieldOfView;
    }

    /// <summary>
    /// The scope view's render texture takes the screen's size, and the view goes under the mask
    /// over the share of the screen it covered, which it keeps when the window changes size: the
    /// texture follows the screen, so the view must too for its picture to line up with the main view.
    /// </summary>
    private void PrepareScopeView()
    {
        var raw = Required(m_scopeImgRaw, nameof(m_scopeImgRaw));
        var texture = raw.RenderTexture ?? throw new MissingReferenceException($"{GameObject.Path}: the scope view '{raw.GameObject.Path}' has no render texture.");
        texture.MatchScreen = true;
        texture.Resize(Loop.Screen.Width, Loop.Screen.Height);
        raw.RenderTexture = texture;
        var mask = Required(m_scopeImgMask, nameof(m_scopeImgMask)).Transform;
        if (raw.GetComponent<UiRect>() is { } rect)
            rect.SetParentKeepingScreenShare(mask, Loop.Screen);
        else
            raw.Transform.SetParent(mask, worldPositionStays: false);
    }

    private void PlaceForScenario()
    {
        var frame = Required(m_scopeImgUI, nameof(m_scopeImgUI));
        if (m_isFpsScenario || m_isKillerScenario)
        {
            SizeOf(Required(m_scopeImgMask, nameof(m_scopeImgMask))).SizeDelta = ScanMaskSize;
            SizeOf(frame).SizeDelta = ScanFrameSize;
            frame.Sprite = m_scopeImgScanSprite;
            if (m_isFpsScenario)
                PlaceCameras(Vector3.Zero);
            else
                StartRoutine(KillerScenario());
            return;
        }

        frame.Sprite = m_scopeImgShootSprite;
        PlaceCameras(ThirdPersonOffset);
    }

    private void PlaceCameras(Vector3 localPosition)
    {
        Required(m_cam, nameof(m_cam)).Transform.LocalPosition = localPosition;
        if (m_scopeCam is not null)
            m_scopeCam.Transform.LocalPosition = localPosition;
    }

    private static UiRect SizeOf(UiGraphic graphic) =>
        graphic.GetComponent<UiRect>() ?? throw new MissingReferenceException($"'{graphic.GameObject.Path}' has no rectangle to size.");

    private (Camera? Camera, string Name)[] VisionCameras() =>
    [
        (m_itemScope, nameof(m_itemScope)),
        (m_alienScope, nameof(m_alienScope)),
        (m_colorScope, nameof(m_colorScope)),
        (m_tattooScope, nameof(m_tattooScope)),
    ];

    private (Camera? Camera, string Name)? VisionCamera(ScopeType scope) => scope switch
    {
        ScopeType.Item => (m_itemScope, nameof(m_itemScope)),
        ScopeType.Color => (m_colorScope, nameof(m_colorScope)),
        ScopeType.Alien => (m_alienScope, nameof(m_alienScope)),
        ScopeType.Tattoo => (m_tattooScope, nameof(m_tattooScope)),
        _ => null,
    };
}
