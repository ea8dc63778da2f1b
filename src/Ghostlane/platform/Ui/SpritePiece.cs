namespace Ghostlane.Platform;

/// <summary>A window-pixel rectangle (y down) of a split picture quad with the texture coordinates at its edges: u0 at X0, u1 at X1, v0 at Y0, v1 at Y1.</summary>
public readonly record struct SpritePiece(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1, SpriteKind Kind)
{
    public float Area => (X1 - X0) * (Y1 - Y0);
}
