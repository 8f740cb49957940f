using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

// How the character looks: garment colours, tattoo, x-ray view.
public sealed partial class Character
{
    /// <summary>Start of life: own controller and agent, walking speed, random garment colours.</summary>
    protected override void Start()
    {
        m_animator = GetComponent<Animator>();
        m_agent = GetComponent<NavAgent>();
        if (m_agent is not null)
            m_agent.Speed = m_moveSpeed;
        GenerateCloths(true);
    }

    /// <summary>Applies a garment record: its two colour indexes; the rest of the record is ignored. A bad index changes nothing.</summary>
    public void SetCloths(SavableItem savableItem)
    {
        ArgumentNullException.ThrowIfNull(savableItem);
        _ = PaletteColor(savableItem.TopColorIndex);
        _ = PaletteColor(savableItem.BottomColorIndex);
        m_topColorIndex = savableItem.TopColorIndex;
        m_bottomColorIndex = savableItem.BottomColorIndex;
        GenerateCloths(false);
    }

    /// <summary>Chooses (when random) and applies the two garment colours: materials first, then the checklist icons.</summary>
    private void GenerateCloths(bool isRandom)
    {
        if (isRandom)
        {
            m_topColorIndex = Loop.Random.Range(0, m_clothsColors.Length);
            m_bottomColorIndex = Loop.Random.Range(0, m_clothsColors.Length);
        }

        var top = PaletteColor(m_topColorIndex);
        var bottom = PaletteColor(m_bottomColorIndex);
        SetGarmentMaterialColor(TopCloth, top);
        SetGarmentMaterialColor(BottomCloth, bottom);
        TopClothItem._IconColor = top;
        BottomClothItem._IconColor = bottom;
    }

    /// <summary>Colours the upper garment and its checklist icon with one palette entry.</summary>
    private void ColorTopCloth(int paletteIndex)
    {
        var color = PaletteColor(paletteIndex);
        SetGarmentMaterialColor(TopCloth, color);
        TopClothItem._IconColor = color;
    }

    /// <summary>Colours the lower garment and its checklist icon with one palette entry.</summary>
    private void ColorBottomCloth(int paletteIndex)
    {
        var color = PaletteColor(paletteIndex);
        SetGarmentMaterialColor(BottomCloth, color);
        BottomClothItem._IconColor = color;
    }

    /// <summary>The garment's own material instance is changed, so copies of one template never share a colour.</summary>
    private static void SetGarmentMaterialColor(SkinnedMeshRenderer garment, Color32 color)
    {
        if (garment.MaterialCount == 0)
            garment.SetSharedMaterial(0, Material.Fallback);
        garment.GetMaterial(0).Color = color.ToColor();
    }

    private Color32 PaletteColor(int index)
    {
        if (index < 0 || index >= m_clothsColors.Length)
            throw new SavedValueException($"Character '{Name}': garment colour {index} is outside its palette of {m_clothsColors.Length}.");
        return m_clothsColors[index];
    }

    /// <summary>X-ray view: body and skeleton on the item layer, the body in the x-ray material.</summary>
    private void ApplyXRayView()
    {
        var body = BodyTattooMesh;
        body.GameObject.Layer = m_itemLayer;
        foreach (var bone in m_skeletonMeshes)
        {
            if (bone is not null)
                bone.GameObject.Layer = m_itemLayer;
        }

        body.SetMaterial(0, Required(m_xrayMat, nameof(m_xrayMat)));
    }

    /// <summary>Tattoo k: slot 0 of the body wears tattoo k (other slots keep theirs) and the tattoo's icon shows it.</summary>
    private void ApplyTattoo(int k)
    {
        if (k < 0 || k >= m_tattoMaterials.Length || k >= m_tattoImgIcons.Length)
        {
            throw new SavedValueException(
                $"Character '{Name}': tattoo {k} is outside its {m_tattoMaterials.Length} tattoo materials and {m_tattoImgIcons.Length} icons.");
        }

        m_tattoMatIndex = k;
        BodyTattooMesh.SetMaterial(0, m_tattoMaterials[k]);
        TattooItem.SetIcon(m_tattoImgIcons[k]);
    }

    private void ApplyRandomTattoo() => ApplyTattoo(Loop.Random.Range(0, m_tattoMaterials.Length));

    /// <summary>Puts an attached accessory or disguise exactly on its mount point, at its own size.</summary>
    private static void ResetPos(GameObject obj) =>
        obj.Transform.SetLocalPose(Vector3.Zero, Quaternion.Identity, Vector3.One);

    private SkinnedMeshRenderer TopCloth => Required(m_topClothMat, nameof(m_topClothMat));

    private SkinnedMeshRenderer BottomCloth => Required(m_bottomClothMat, nameof(m_bottomClothMat));

    private SkinnedMeshRenderer BodyTattooMesh => Required(m_bodyTattooMesh, nameof(m_bodyTattooMesh));

    private Item TopClothItem => ItemOn(TopCloth, nameof(m_topClothMat));

    private Item BottomClothItem => ItemOn(BottomCloth, nameof(m_bottomClothMat));

    private Item TattooItem => ItemOn(BodyTattooMesh, nameof(m_bodyTattooMesh));

    private Item ItemOn(Component part, string field) =>
        part.GetComponent<Item>() ?? throw new InvalidOperationException($"Character '{Name}': the object of {field} carries no Item.");

    private T Required<T>(T? value, string field)
        where T : class =>
        value ?? throw new InvalidOperationException($"Character '{Name}': {field} is not set.");
}
