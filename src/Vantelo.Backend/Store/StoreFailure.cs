namespace Vantelo.Backend.Store;

/// <summary>A failure the store can be told to act out, so the shop's failure paths can be tried by hand.</summary>
public enum StoreFailure
{
    None,

    /// <summary>The catalogue is refused: the store's set-up fails.</summary>
    Initialize,

    /// <summary>Every purchase is declined after the player confirmed it.</summary>
    Purchase,

    /// <summary>Purchases go through but the game cannot redeem them: the coins wait for the next start.</summary>
    Redeem,
}
