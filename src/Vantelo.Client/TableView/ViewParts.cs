using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.TableView;

/// <summary>Small helpers that place pictures, texts and cards in the table view's design units.</summary>
internal static class ViewParts
{
    public const float CardFlipSpeed = 600f;

    /// <summary>
    /// Without an anchor, the position counts from the parent's (0, 0) corner; pass (0.5, 0.5) to
    /// count from its centre. The child comes back in its own type, so callers need no cast.
    /// </summary>
    public static T At<T>(Element parent, T child, Vector2 position, Vector2 size, Vector2? anchor = null)
        where T : Element
    {
        child.Place(anchor ?? Vector2.Zero, position, size);
        return parent.Add(child);
    }

    public static Picture Image(Element parent, string name, Sprite? sprite, Vector2 position, Vector2 size, bool active = true, Vector2? anchor = null)
    {
        var p = At(parent, new Picture(name, sprite), position, size, anchor);
        p.Active = active;
        return p;
    }

    public static Text Label(Element parent, string name, string content, Vector2 position, Vector2 size, float fontSize, Color color, Vector2? anchor = null)
    {
        // Names, stacks and amounts vary in length: a long one is drawn smaller rather than running off its plate.
        var t = At(parent, new Text(name, content) { FontSize = fontSize, Style = FontStyle.Bold, ShrinkToFit = true }, position, size, anchor);
        t.Tint = color;
        return t;
    }

    /// <summary>A card view with its two overlays as stretched children.</summary>
    public static CardMotion Card(Element parent, string name, TextureRegistry textures, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        // Created without a sprite; the card back goes to the CardMotion instead.
        var picture = At(parent, new Picture(name), position, size, anchor);
        var part = picture.Add(new Picture("IsPartOfWinningCombination", TableAssets.Sprite(textures, TableAssets.WinningOverlay)));
        part.Stretch();
        var notPart = picture.Add(new Picture("IsNotPartOfWinningCombination", TableAssets.Sprite(textures, TableAssets.LosingOverlay)));
        notPart.Stretch();
        // Gets the same overlay objects that were added as children, so it can switch them
        // directly.
        var motion = new CardMotion(picture, TableAssets.Sprite(textures, TableAssets.CardBack), part, notPart, CardFlipSpeed);
        picture.AddComponent(motion);
        return motion;
    }

    public static readonly Color Gold = Color.FromHex("#F2D27A");
    public static readonly Color Cream = Color.FromHex("#FFF8E6");
    public static readonly Color WinGreen = Color.FromHex("#7CF0A0");
}
