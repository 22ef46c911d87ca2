namespace Vantelo.Client.Shop;

/// <summary>Which store column of product ids a build sells under.</summary>
public enum StorePlatform
{
    /// <summary>Android phones and the desktop.</summary>
    Android,

    /// <summary>Apple phones and desktops.</summary>
    Apple,

    /// <summary>A platform without a store: pack buttons do nothing.</summary>
    None,
}
