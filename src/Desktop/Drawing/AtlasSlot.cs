namespace Desktop.Drawing;

/// <summary>Where an image sits in an atlas page: the page's texture and the image's texture coordinates.</summary>
public readonly record struct AtlasSlot(uint Texture, float U0, float V0, float U1, float V1);
