using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// Builds an accessory template: one object, on its vision's layer, with the clue values of
/// its kind and a renderer of rigid pieces, so that putting the object itself on a layer moves
/// all of it. Its icon is drawn from the same pieces.
/// </summary>
public static class ItemTemplateBuilder
{
    public static GameObject Build(ItemDesign design, ContentNames names)
    {
        var info = ItemKindInfo.Of(design.Kind);
        var root = Kit.Node(null, design.Name, layer: info.Layer);
        var item = root.AddComponent<Item>();
        item._ScopeType = info.Scope;
        item._ColorItemType = info.Type;
        item._IsSuspicious = design.Suspicious;
        item._Icon = Icons.Of(design.Name, design.Pieces, design.IconView);
        item._IconBG = Icons.Backdrop(info.Scope);
        item._UniqueName = names.Item();
        Kit.Pieces(root, design.Pieces, new MaterialSet());
        return root;
    }
}
