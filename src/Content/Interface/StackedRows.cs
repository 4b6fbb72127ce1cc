using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Content.Interface;

/// <summary>
/// Stacks a card's rows from its top, closing the gap of a row that is hidden (the consent button
/// shows only during a run), and sizes the card to end a footer's height below the last shown row,
/// so the card never has an empty band.
/// </summary>
internal sealed class StackedRows : Component
{
    /// <summary>Rows in order, each anchored to the card's top edge.</summary>
    public readonly List<RectTransform> rows = new();

    /// <summary>Distance from the card's top edge to the first row's top.</summary>
    public float top;

    public float gap = 30f;

    /// <summary>Height below the last row's bottom, for what is anchored to the card's foot.</summary>
    public float footer;

    protected override void OnEnable() => Stack();

    protected override void LateUpdate() => Stack();

    private void Stack()
    {
        RectTransform? card = GameObject.RectTransform;
        if (card == null)
        {
            return;
        }

        float y = top;
        bool first = true;
        foreach (RectTransform row in rows)
        {
            if (!row.GameObject.ActiveSelf)
            {
                continue;
            }

            if (!first)
            {
                y += gap;
            }

            first = false;
            float h = row.SizeDelta.Y;
            row.AnchoredPosition = new System.Numerics.Vector2(row.AnchoredPosition.X, -(y + h * 0.5f));
            y += h;
        }

        float height = y + footer;
        if (MathF.Abs(card.SizeDelta.Y - height) > 0.01f)
        {
            card.SizeDelta = new System.Numerics.Vector2(card.SizeDelta.X, height);
        }
    }
}
