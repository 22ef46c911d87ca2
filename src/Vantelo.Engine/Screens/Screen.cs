namespace Vantelo.Engine.Screens;

/// <summary>A named screen of the game (splash, lobby, table...): a scope the screen director opens in place of the previous one.</summary>
/// <remarks>Build the tree either in the factory given to <see cref="ScreenDirector.Register"/> or by overriding <see cref="Build"/>.</remarks>
public class Screen : Scope
{
    public Screen(string name)
        : base(name)
    {
    }

    /// <summary>Creates the element tree and components; called once while the screen loads, before it opens.</summary>
    protected internal virtual void Build()
    {
    }
}
