/*
 * Writes a character template to its text form, parses it back and compares the two characters.
 * Fields meant for the editor must return unchanged, while state gathered during play must return
 * at its starting value. The template is built by CrowdWorld but never spawned, so no frame runs
 * and only the writer and parser can alter the values.
 */
using System.Numerics;
using Crowdscope.Engine;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

public sealed class CharacterTemplateFileTests
{
    /// <summary>Character templates are data files: editor fields survive them, run-time state never enters them.</summary>
    [Fact]
    public void A_character_template_keeps_its_editor_fields_in_its_file_and_leaves_run_time_state_out()
    {
        var world = new CrowdWorld();
        var template = world.BuildCharacter("c_boy", isBoy: false, CrowdWorld.Palette);
        var c = template.GetComponent<Character>()!;
        c.m_moveSpeed = 2.5f;
        c.m_canMove = false;
        // From here on the run-time fields get values unlike their starting ones, so any that
        // slipped into the file would show after parsing.
        c.m_isAlive = false;
        c.m_isRunAway = true;
        c.m_alienIndex = 2;
        c.m_tattoMatIndex = 1;
        c.m_topColorIndex = 3;
        c.Items.Add(c.m_topClothMat!.GetComponent<Item>()!);
        c.m_levelScopes = new[] { ScopeType.Alien };
        // One context serves both directions, so the writer and the parser know the same component
        // types.
        var context = new SceneDataContext(GameServices.ComponentTypes());

        var text = SceneWriter.TemplateText(template, new[] { CrowdWorld.Characters }, context);
        var back = TemplateFile.Parse(text, "c_boy.template.json", context).Root.GetComponent<Character>()!;

        Assert.Equal("c_boy", back.UniqueCharName);
        Assert.False(back.m_isBoy);
        Assert.False(back.m_canMove);
        Assert.Equal(2.5f, back.m_moveSpeed);
        Assert.Equal(CrowdWorld.Palette, back.m_clothsColors);
        Assert.Equal((Layers.ItemVision, Layers.ColorVision), (back.m_itemLayer, back.m_colorLayer));
        Assert.Equal(CrowdWorld.Aliens, back.m_aliensRef);
        Assert.Equal(3, back.m_tattoMaterials.Length);
        Assert.Equal(3, back.m_tattoImgIcons.Length);
        // References to child objects must point into the parsed tree and not back to the source
        // template.
        Assert.Same(back.Transform, back.m_bodyTattooMesh!.Transform.Parent);
        Assert.Equal(2, back.m_skeletonMeshes.Length);
        Assert.Equal("left hand", back.m_pocketHandLeftPos!.Name);
        Assert.True(back.m_isAlive);
        Assert.False(back.m_isRunAway);
        // -1 is the starting value of each index, so the 2, 1 and 3 set above were not written.
        Assert.Equal((-1, -1, -1, -1), (back.AlienIndex, back.TattooIndex, back.TopColorIndex, back.BottomColorIndex));
        Assert.Empty(back.Items);
        Assert.Null(back.m_levelScopes);
    }
}
