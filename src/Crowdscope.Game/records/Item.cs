using System.Globalization;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// Sits on the root of every scene object that can be a clue: an accessory, one of a
/// character's two garments, its tattoo mesh, its alien disguise. Every field but <see cref="_ID"/>
/// is set on the template by the level designer (or at run time for garment colours and tattoo icons).
/// </summary>
public sealed partial class Item : Component
{
    /// <summary>The vision that reveals this clue.</summary>
    public ScopeType _ScopeType;

    /// <summary>The kind of piece; saved as a target record's SubScopeType.</summary>
    public ColorItemType _ColorItemType;

    /// <summary>Tint of the checklist icon; all four channels 0 means untinted.</summary>
    public Color32 _IconColor;

    public Sprite? _Icon;

    public Sprite? _IconBG;

    /// <summary>Identity of this one instance, made anew whenever the component is created.</summary>
    public string _ID = string.Empty;

    /// <summary>Marks item templates that may be an item-vision target.</summary>
    public bool _IsSuspicious;

    /// <summary>Editor-visible; nothing reads it.</summary>
    public bool _ForceToBeTarget;

    /// <summary>Identity of the item template: every instance of one template carries the same value.</summary>
    public string _UniqueName = string.Empty;

    private static readonly Color32 Untinted = new(255, 255, 255, 255);

    /// <summary>Any value stored on the template is replaced: each instance gets its own id.</summary>
    protected override void Awake() => _ID = NewId(Loop.Random);

    public void SetIcon(Sprite? icon) => _Icon = icon;

    /// <summary>The colour the checklist icon is drawn with: white (untinted) when every channel of <see cref="_IconColor"/> is 0.</summary>
    public Color32 IconTint() => _IconColor.IsAllZero ? Untinted : _IconColor;

    /// <summary>Authoring command "Generate Unique Name": gives the template a new <see cref="_UniqueName"/>.</summary>
    public void GenerateUniqueName(RandomService random) => _UniqueName = UniqueNames.ItemUniqueName(random);

    /// <summary>"it_" + a + "_" + b with a, then b, drawn from [100, 1000): always three digits each.</summary>
    public static string NewId(RandomService random)
    {
        var a = random.Range(100, 1000);
        var b = random.Range(100, 1000);
        return string.Create(CultureInfo.InvariantCulture, $"it_{a}_{b}");
    }
}
