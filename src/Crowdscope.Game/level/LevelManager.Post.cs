using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

// The sniper post, its slots, and the scope: at start-up and on a change in the scopes menu.
public sealed partial class LevelManager
{
    /// <summary>Chooses the post (the saved one on a retry) and its slots, and puts the sniper there with the post's limits.</summary>
    private void SetSniperPos(bool isLoadLastPos)
    {
        var stores = Stores;
        int index;
        if (isLoadLastPos)
        {
            index = stores.SniperPosIndex;
        }
        else
        {
            index = Random.Range(0, m_sniperPoses.Length);
            if (m_rewriteSniperPosIndex != -1)
                index = m_rewriteSniperPosIndex;
            stores.SniperPosIndex = index;
        }

        m_sniperPosIndex = index;
        var post = m_sniperPoses[index];
        m_charHolders = HoldersOf(post);
        if (m_sniper is null)
            return;
        var rig = m_sniper.Transform;
        rig.Position = post.Transform.Position;
        rig.Rotation = LookRotation(post.Transform.Forward);
        m_sniper.SetClampX(post.ClampX, post.UseXDelta);
        m_sniper.SetClampY(post.ClampY, post.UseYDelta);
        m_sniper.SetZoomInFOV(post.ZoomInFOV);
    }

    /// <summary>The spawn slots of a post: its first children, up to <see cref="m_maxHolders"/> when that is set.</summary>
    private CharacterHolder[] HoldersOf(SniperPos post)
    {
        var n = post.Transform.ChildCount;
        var count = m_maxHolders == -1 || m_maxHolders > n ? n : Math.Max(0, m_maxHolders);
        var holders = new List<CharacterHolder>(count);
        for (var i = 0; i < count; i++)
        {
            var child = post.Transform.GetChild(i).GameObject;
            var holder = child.GetComponent<CharacterHolder>();
            if (holder is null)
                Loop.Log.Error($"LevelManager: '{child.Path}' of post '{post.Name}' carries no CharacterHolder; it is left out.");
            else
                holders.Add(holder);
        }

        return holders.ToArray();
    }

    /// <summary>Looking along a direction, upright: yaw and pitch only.</summary>
    private static Quaternion LookRotation(Vector3 forward)
    {
        var yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        var flat = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        var pitch = -MathF.Atan2(forward.Y, flat) * 180f / MathF.PI;
        return EulerMath.FromEuler(pitch, yaw, 0f);
    }

    /// <summary>Hands the level's scope to the sniper, which turns on that vision's camera.</summary>
    private void SetSniperScope() => m_sniper?.SetLevelScope(m_levelScopes);

    /// <summary>
    /// The player picked a vision in the scopes menu (the menu stored it already). The crowd keeps
    /// the old scope until the menu closes, but the retry flag is cleared at once: a game quit
    /// with the menu open must not restore the old targets under the new vision.
    /// </summary>
    internal void UI_OnVisionBtnClick(ScopeType scopeType)
    {
        Stores.LoadLastScene = false;
        if (m_result != LevelResult.None)
            return;
        m_levelScopes = [scopeType];
        m_ui?.SetMissionsText(scopeType);
    }

    /// <summary>The scopes menu closed: after a change, a fresh crowd for the new scope at the same post.</summary>
    internal void UI_OnCloseScopesMenu(bool isScopeChanged)
    {
        if (!isScopeChanged || m_result != LevelResult.None || !m_isStarted)
            return;
        Stores.LoadLastScene = false;
        m_isRetry = false;
        ShowLoadingImage(true);
        SetSniperScope();
        UnLoadSceneCharacters();
        LoadSceneCharacters(false);
    }
}
