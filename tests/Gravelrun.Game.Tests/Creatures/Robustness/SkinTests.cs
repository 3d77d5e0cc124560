/*
 * Sets skins directly on the selected creature and compares the main textures of its first
 * renderer, where material 0 is the body and material 1 the eyes. An index with no texture is
 * still stored, but the picture stays.
 */
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Game.Tests.Creatures.Robustness;

/// <summary>Skin indices beyond the textures a creature holds keep its look instead of failing.</summary>
public class SkinTests
{
    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, 40)]
    [InlineData(false, -1)]
    public void A_skin_index_past_the_textures_keeps_the_look_and_says_so_once(bool body, int index)
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        var r = s.rend[0];
        int material = body ? 0 : 1;
        var before = r.GetMaterial(material).MainTexture;
        // Only log lines written after this point are counted, so three settings of the same bad
        // index must add one message about skins.
        int lines = g.Engine.Log.Lines.Count;
        for (int i = 0; i < 3; i++)
        {
            if (body) s.SetBodySkin(index);
            else s.SetEyesSkin(index);
        }
        Assert.Equal(index, body ? (int)s.BodySkin : (int)s.EyesSkin);
        Assert.Same(before, r.GetMaterial(material).MainTexture);
        int said = 0;
        for (int i = lines; i < g.Engine.Log.Lines.Count; i++) if (g.Engine.Log.Lines[i].Message.Contains("skin")) said++;
        Assert.Equal(1, said);
        Assert.Empty(g.ErrorLines());
    }

    [Fact]
    public void Each_of_the_sixteen_eye_skins_has_its_own_picture()
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        // Textures are told apart by the set, so two indices sharing one would leave fewer than
        // 16.
        var seen = new HashSet<Texture>();
        for (int i = 0; i < 16; i++)
        {
            s.SetEyesSkin(i);
            seen.Add(s.rend[0].GetMaterial(1).MainTexture!);
        }
        Assert.Equal(16, seen.Count);
    }
}
