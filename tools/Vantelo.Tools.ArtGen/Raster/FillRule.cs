namespace Vantelo.Tools.ArtGen.Raster;

/// <summary>How overlapping sub-paths decide what is inside.</summary>
public enum FillRule
{
    NonZero,
    EvenOdd,

    /// <summary>Every sub-path counts as solid whatever its direction: the union of overlapping shapes.</summary>
    Union,
}
