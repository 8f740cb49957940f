using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>A level scene with a <see cref="CrowdShowcase"/> added to it.</summary>
public sealed class CrowdShowcaseScene(ISceneSource level, CrowdShowcaseSettings settings, GameObject? groundHitFX = null) : ISceneSource
{
    /// <summary>Address of the ground-hit effect among the content's templates.</summary>
    public const string GroundHitAddress = "fx/GroundHit";

    public string Name => level.Name;

    public CrowdShowcaseSettings Settings => settings;

    /// <summary>The level scene of the content (or the given scene file) with the showcase, and the content's ground-hit effect when it has one.</summary>
    public static CrowdShowcaseScene From(ContentLibrary content, ISceneSource? sceneFile, CrowdShowcaseSettings settings)
    {
        var level = sceneFile ?? content.LoadScene(ContentBuilder.LevelScene);
        GameObject? fx = null;
        if (content.Templates.Any(t => t.Address == GroundHitAddress))
            fx = content.LoadTemplate(GroundHitAddress);
        return new CrowdShowcaseScene(level, settings, fx);
    }

    public void Populate(Scene scene)
    {
        new WithoutLevelFlow(level).Populate(scene);
        // The showcase has an interface of its own; the level's would cover it.
        scene.Find(LevelInterfaceBuilder.RootName)?.SetActive(false);
        var showcase = scene.CreateObject("Crowd Showcase").AddComponent<CrowdShowcase>();
        showcase.PostIndex = settings.PostIndex;
        showcase.Scope = settings.Scope;
        showcase.ShotAt = settings.ShotAt;
        showcase.DeathAt = settings.DeathAt;
        showcase.FieldOfView = settings.FieldOfView;
        showcase.FollowSlot = settings.FollowSlot;
        showcase.m_groundHitFX = groundHitFX;
        showcase.Play = settings.Play;
    }
}
