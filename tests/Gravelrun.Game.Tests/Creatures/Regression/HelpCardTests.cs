/*
 * Checks that the lettering on the Help card fits between the key line above and the needs icons
 * below. The test opens the Help tab, finds the card and the icons among the frame's draw calls,
 * and scales the lettered rows of the card's picture to window positions.
 */
using Gravelrun.Content.Scenes.Creatures;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Game.Tests.Creatures.Regression;

public class HelpCardTests
{
    /// <summary>First and last rows of the card holding lettering (any pixel unlike the card's own colour).</summary>
    static (int Top, int Bottom) LetteredRows(Texture card)
    {
        // The corner pixel stands for the card's own colour, so the corner must stay free of
        // lettering. A card with no lettering gives -1 for both rows.
        var plain = card.GetPixel(0, 0);
        int top = -1, bottom = -1;
        for (int y = 0; y < card.Height; y++)
            for (int x = 0; x < card.Width; x++)
                if (card.GetPixel(x, y) != plain) { if (top < 0) top = y; bottom = y; break; }
        return (top, bottom);
    }

    [Fact]
    public void The_help_cards_lettering_stays_clear_of_the_needs_display_and_the_key_line()
    {
        using var g = new CreatureGame();
        g.FreeCursor();
        g.Click(1120f, 40f);
        g.Frames();
        var m = g.Manager;
        Assert.Equal(3, m.toolBarTab);

        var drawn = g.Drawn;
        var card = drawn.FirstOrDefault(c => c.Kind == GuiDrawKind.Texture && ReferenceEquals(c.Texture, m.helpscreen));
        Assert.True(card.Texture != null, "the Help tab should draw its card");
        var icons = drawn.Where(c => c.Kind == GuiDrawKind.Texture && ReferenceEquals(c.Texture, m.icons)).ToList();
        Assert.True(icons.Count > 0, "the needs display should be drawn under the Help tab too");
        float needsTop = icons.Min(c => c.WindowTopLeft.Y);

        var (top, bottom) = LetteredRows(CreatureArt.HelpScreen);
        Rect r = card.Rect;
        // Window pixels per picture row. One is added to the bottom row below, because the
        // lettering ends at that row's lower edge.
        float scale = r.Height / CreatureArt.HelpScreen.Height;
        float letteringTop = card.WindowTopLeft.Y + top * scale, letteringBottom = card.WindowTopLeft.Y + (bottom + 1) * scale;
        Assert.True(letteringBottom < needsTop, $"the last help line ends at y {letteringBottom:0}, under the needs icons from y {needsTop:0}");
        // The key line's dark strip ends at y 85.
        Assert.True(letteringTop > 85f, $"the help title starts at y {letteringTop:0}, under the key line");
    }
}
