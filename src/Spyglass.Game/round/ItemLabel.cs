using System.Text;
using Spyglass.Engine.Events;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;

namespace Spyglass.Game.Round;

/// <summary>
/// On a bar entry: shows the object's name while the pointer rests on the entry, for players who
/// cannot make out the small picture. The objects in the art never react to hover.
/// </summary>
public sealed class ItemLabel : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public GameObject? bubble;
    public Text? text;

    public string ItemName
    {
        get => text?.Value ?? "";
        set
        {
            if (text is not null) text.Value = value;
        }
    }

    protected override void OnEnable() => bubble?.SetActive(false);

    public void OnPointerEnter(PointerEventData eventData) => bubble?.SetActive(true);

    public void OnPointerExit(PointerEventData eventData) => bubble?.SetActive(false);

    /// <summary>"TeddyBear" → "Teddy Bear"; "HotDrink" → "Hot Drink".</summary>
    public static string Spaced(string item)
    {
        var sb = new StringBuilder(item.Length + 4);
        for (var i = 0; i < item.Length; i++)
        {
            var c = item[i];
            if (i > 0 && char.IsUpper(c) && !char.IsUpper(item[i - 1])) sb.Append(' ');
            sb.Append(c == '_' ? ' ' : c);
        }
        return sb.ToString();
    }
}
