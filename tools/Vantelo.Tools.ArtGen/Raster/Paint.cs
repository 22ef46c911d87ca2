namespace Vantelo.Tools.ArtGen.Raster;

/// <summary>The colour of a fill at a point of the picture.</summary>
public delegate Rgba Paint(double x, double y);
