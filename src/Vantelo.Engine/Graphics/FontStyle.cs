namespace Vantelo.Engine.Graphics;

/// <summary>The weight of the game's one font family.</summary>
public enum FontStyle
{
    Regular,
    Bold,
}
