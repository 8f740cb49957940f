/*
 * Plays the preview scene and checks that its one post shows a line-up of the character templates,
 * dressed so that clues of the item, colour, alien and tattoo visions can be seen without a scope.
 * The first test compares the line-up with the template library and the slots with the post's aim
 * limits; the second looks at what the characters wear.
 */
using ColorItemType = Crowdscope.Game.Item.ColorItemType;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

public class PreviewSceneTests
{
    [Fact]
    public void One_of_each_character_template_stands_on_the_slots_of_a_post_in_view()
    {
        var scene = GameContent.Play(ContentBuilder.PreviewScene).ActiveScene;
        var post = Assert.Single(scene.FindComponents<SniperPos>(true));
        // Both name lists are sorted before they are compared, so the order of the slots is free
        // but a missing, extra or doubled character fails.
        var names = post.GameObject.GetComponentsInChildren<Character>(true).Select(c => c.UniqueCharName).Order().ToList();
        var templates = GameContent.Characters.Select(c => c.GetComponent<Character>()!.UniqueCharName).Order().ToList();
        Assert.Equal(templates, names);
        foreach (var holder in post.GameObject.GetComponentsInChildren<CharacterHolder>(true))
        {
            // The holder's record and the hierarchy must agree: the character it names has to be
            // its first child.
            Assert.Same(holder.CurrentCharacter, holder.Transform.GetChild(0).GameObject.GetComponent<Character>());
            Assert.True(PostAim.CanAimAt(post, holder.Transform.Position, 1.5f), holder.GameObject.Path);
        }
    }

    [Fact]
    public void The_line_up_wears_clues_of_every_vision_where_plain_sight_shows_them()
    {
        var scene = GameContent.Play(ContentBuilder.PreviewScene).ActiveScene;
        // The garments and the body tattoo mesh are excluded by their objects, because the check
        // is about the things a character carries or wears on top of them.
        var worn = scene.FindComponents<Character>(true)
            .SelectMany(c => c.GameObject.GetComponentsInChildren<Item>(true).Where(i => i.GameObject != c.m_topClothMat!.GameObject
                && i.GameObject != c.m_bottomClothMat!.GameObject && i.GameObject != c.m_bodyTattooMesh!.GameObject))
            .ToList();
        Assert.Contains(worn, i => i._ScopeType == ScopeType.Item);
        Assert.Contains(worn, i => i._ScopeType == ScopeType.Color);
        Assert.Contains(worn, i => i._ScopeType == ScopeType.Alien);
        // The main camera draws the Crowd layer but none of the vision layers, so this is what
        // makes the clues visible in plain sight.
        Assert.All(worn, i => Assert.Equal(Layers.Crowd, i.GameObject.Layer));
        // A tattoo shows in plain sight when the full body mesh itself has one of the character's
        // tattoo materials in its first slot; one such character is enough.
        Assert.Contains(scene.FindComponents<Character>(true), c => c.m_tattoMaterials.Contains(c.m_fullbodyMesh!.SharedMaterials[0]));
    }
}
