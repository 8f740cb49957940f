using System.Globalization;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// One checklist entry: a kind of target clue (icon on its background), how many of it are still
/// to be shot, and a tick once they all are. For a colour clue a word beside the icon names the
/// colour, so the checklist can be read without telling hues apart.
/// </summary>
public sealed class TargetUI : Component
{
    /// <summary>The clue the entry stands for: the first one added, then the one that completed it.</summary>
    public Item? Item;

    public UiImage? Icon;

    public UiImage? IconBG;

    public UiText? CountText;

    public UiImage? DoneImg;

    /// <summary>Names the colour of a colour clue; hidden for every other clue.</summary>
    public UiText? ColorNameText;

    /// <summary>The "× count" of an open entry; a done entry shows <see cref="FoundText"/> in its place, not "× 1".</summary>
    public GameObject? CountRow;

    public UiText? FoundText;

    [NonSerialized]
    public bool IsDone;

    [NonSerialized]
    private int count = 1;

    public string ItemId => Clue is { } clue ? clue._ID : "-1";

    public string ItemUniqueName => Clue is { } clue ? clue._UniqueName : "-1";

    public ColorItemType ItemColorType => Clue is { } clue ? clue._ColorItemType : ColorItemType.None;

    public string ItemCharacterName => CharacterOf(Clue) is { } c ? c.UniqueCharName : "-1";

    public int ItemHolderID => CharacterOf(Clue)?.Holder is { } holder ? holder.ID : -1;

    public GameObject? ItemGameobject => Clue?.GameObject;

    public int ItemCount => count;

    /// <summary>The clue, or null when there is none or its object has been destroyed.</summary>
    private Item? Clue => Item is { } item && !item.IsDestroyed && !item.GameObject.IsDestroyed ? item : null;

    /// <summary>The character of the entry's clue, or null when the entry has no clue.</summary>
    internal Character? ClueCharacter => CharacterOf(Clue);

    /// <summary>The nearest character on the clue's object or above it.</summary>
    internal static Character? CharacterOf(Item? clue) => clue?.GetComponentInParent<Character>(includeInactive: true);

    /// <summary>Shows the clue (icon, background, tint), the tick when done and the count.</summary>
    public void SetItemData(Item item, bool isDone)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (Icon is not null)
            Icon.Sprite = item._Icon;
        if (IconBG is not null)
            IconBG.Sprite = item._IconBG;
        if (Icon is not null && TintOf(item._IconColor) is { } tint)
            Icon.Color = tint;
        DoneImg?.GameObject.SetActive(isDone);
        Item = item;
        ShowCount();
        IsDone = isDone;
        ShowColorName(item);
        CountRow?.SetActive(!isDone);
        FoundText?.GameObject.SetActive(isDone);
    }

    /// <summary>One more (true) or one fewer (false) of the clue to find.</summary>
    public void IncreaseItemCount(bool status)
    {
        count += status ? 1 : -1;
        ShowCount();
    }

    /// <summary>The icon's tint for a clue colour: null (leave the tint) when every channel is 0.</summary>
    internal static Color? TintOf(Color32 iconColor)
    {
        var c = new Color(iconColor.R / 255f, iconColor.G / 255f, iconColor.B / 255f, iconColor.A / 255f);
        var squares = c.R * c.R + c.G * c.G + c.B * c.B + c.A * c.A;
        return squares >= 1e-10f ? c : null;
    }

    private void ShowCount()
    {
        if (CountText is not null)
            CountText.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowColorName(Item item)
    {
        if (ColorNameText is null)
            return;
        var color = item._ScopeType == ScopeType.Color ? ColorNames.ColorOf(item) : null;
        ColorNameText.GameObject.SetActive(color is not null);
        if (color is { } c)
            ColorNameText.Text = ColorNames.Of(c);
    }
}
