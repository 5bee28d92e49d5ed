/*
 * Holds the console's positions, sizes and colours as init-only values, so a variant is made with
 * a "with" expression and the instance shared through Default stays as it is.
 */
using System.Numerics;
using PalluxEngine;

namespace Halden.ScreenLog;

/// <summary>The console's layout: where each part goes and how rows and texts look.</summary>
public sealed record ScreenLogLayout
{
    public static ScreenLogLayout Default { get; } = new();

    /// <summary>
    /// The five toolbar boxes share the span 0.92 to 0.99 on the second axis and leave gaps of 0.01
    /// or 0.02 on the first. List ends at 0.91 and Input at 0.08, so moving one edge means checking
    /// its neighbours.
    /// </summary>
    public LayoutBox ErrorToggle { get; init; } = new(new(0.01f, 0.92f), new(0.17f, 0.99f));
    public LayoutBox WarningToggle { get; init; } = new(new(0.18f, 0.92f), new(0.32f, 0.99f));
    public LayoutBox Filter { get; init; } = new(new(0.34f, 0.92f), new(0.66f, 0.99f));
    public LayoutBox CopyAll { get; init; } = new(new(0.68f, 0.92f), new(0.83f, 0.99f));
    public LayoutBox Close { get; init; } = new(new(0.85f, 0.92f), new(0.99f, 0.99f));
    public LayoutBox List { get; init; } = new(new(0.01f, 0.10f), new(0.99f, 0.91f));
    public LayoutBox Details { get; init; } = new(new(0.06f, 0.14f), new(0.94f, 0.86f));
    public LayoutBox Input { get; init; } = new(new(0.01f, 0.01f), new(0.99f, 0.08f));
    /// <summary>
    /// Both corners are the same point, so the box has no extent between them; Tips.ShowTips sets
    /// the width from the text.
    /// </summary>
    public LayoutBox Tips { get; init; } = new(new(0.5f, 0.12f), new(0.5f, 0.12f), new(0f, 32f));

    public float RowHeight { get; init; } = 40f;
    public float RowSpacing { get; init; } = 2f;
    public int FontSize { get; init; } = 14;

    public Color Backdrop { get; init; } = new(0.05f, 0.06f, 0.08f, 0.88f);
    public Color RowColor { get; init; } = new(0.16f, 0.17f, 0.2f, 0.95f);
    public Color TextColor { get; init; } = new(0.9f, 0.92f, 0.95f, 1f);
    public Color DetailsColor { get; init; } = new(0.1f, 0.12f, 0.16f, 0.98f);
    public Color CheckColor { get; init; } = new(0.3f, 0.78f, 0.42f, 1f);
    public Color TipsColor { get; init; } = new(0f, 0f, 0f, 0.8f);
}
