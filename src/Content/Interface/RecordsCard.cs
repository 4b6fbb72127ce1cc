using System.Numerics;
using Frostpeak.Content.Sprites;
using Frostpeak.Game.Menus;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Image = Frostpeak.Platform.Interface.Image;

namespace Frostpeak.Content.Interface;

/// <summary>
/// The records card over a veil: a leaderboard badge, the title, one row per record (caption on the
/// left, the number on the right on a pale band) and a close button. Its panel component sits on the
/// camera's object, where the menu's leaderboard and achievements messages arrive.
/// </summary>
internal static class RecordsCard
{
    private const float RowHeight = 100f;
    private const float FirstRowY = -330f;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static RecordsPanel Build(UiKit kit, GameObject cameraObject, Transform canvas)
    {
        RecordsPanel records = cameraObject.AddComponent<RecordsPanel>();
        RectTransform root = kit.Fill("Records", canvas);
        kit.Veil(kit.Fill("Veil", root), 0.6f);

        float height = -FirstRowY + (RecordsPanel.Rows.Count - 0.5f) * RowHeight + 60f;
        // the card ends above the start screen's bottom row, and its close button below the gift button
        RectTransform card = kit.Rect("Card", root, Centre, new Vector2(0f, 20f), new Vector2(860f, height));
        kit.Card(card, MenuStyle.ModalCard);
        card.GameObject.AddComponent<Popup>();

        RectTransform badge = kit.Rect("Badge", card, Top, new Vector2(0f, -110f), new Vector2(150f, 150f));
        badge.GameObject.AddComponent(new Image { Sprite = kit.Sprite("badge navy 150", () => UiSprites.RoundButton(150, MenuStyle.Navy, shadow: 6f)), RaycastTarget = false });
        kit.Icon(kit.Rect("Icon", badge, Centre, new Vector2(0f, 4f), new Vector2(90f, 90f)), kit.MenuIcons.Get(MenuIcon.Leaderboard, 128));
        RectTransform title = kit.Rect("Title", card, Top, new Vector2(0f, -225f), new Vector2(700f, 90f));
        kit.Label(title, "Records", 76f, MenuStyle.Navy);

        Button close = kit.RoundButton("Close", card, TopRight, new Vector2(-30f, -30f), 130f, kit.MenuIcons.Get(MenuIcon.Close, 128), MenuStyle.Danger);
        close.Clicked += records.Close;

        for (int i = 0; i < RecordsPanel.Rows.Count; i++)
        {
            RectTransform row = kit.Rect("Row " + RecordsPanel.Rows[i].Caption, card, Top, new Vector2(0f, FirstRowY - i * RowHeight), new Vector2(720f, RowHeight - 16f));
            if (i % 2 == 0)
            {
                kit.Card(row, MenuStyle.Navy.WithAlpha(0.07f), radius: 30f, shadow: 0f);
            }

            RectTransform caption = kit.Rect("Caption", row, new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(460f, 80f), pivot: new Vector2(0f, 0.5f));
            kit.Label(caption, RecordsPanel.Rows[i].Caption, 50f, MenuStyle.Ink, TextAnchor.MiddleLeft, bold: false);
            RectTransform value = kit.Rect("Value", row, new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(220f, 80f), pivot: new Vector2(1f, 0.5f));
            records.values.Add(kit.Label(value, "0", 60f, MenuStyle.Navy, TextAnchor.MiddleRight));
        }

        records.panel = root.GameObject;
        root.GameObject.SetActive(false);
        return records;
    }
}
