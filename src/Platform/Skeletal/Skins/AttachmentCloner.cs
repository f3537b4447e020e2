namespace Platform.Skeletal;

/// <summary>Makes copies of template attachments that draw a different image (a sprite region given by the caller).</summary>
public static class AttachmentCloner
{
    /// <summary>
    /// Clones <paramref name="template"/> onto <paramref name="sprite"/>.
    /// A region attachment keeps its position, rotation, scale and colour; its size follows the sprite's pixel size
    /// at the template's units per pixel, and the sprite's pivot (fractions from the bottom-left) is placed where the
    /// template's centre was. A mesh becomes a linked mesh of the template's geometry drawing the sprite, its UVs
    /// mapped straight onto the sprite (no pivot shift).
    /// </summary>
    /// <exception cref="ArgumentException">The template is neither a region nor a mesh attachment.</exception>
    public static Attachment CloneOnto(Attachment template, AtlasRegion sprite, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(sprite);
        switch (template)
        {
            case MeshAttachment mesh:
                return mesh.NewLinkedMesh(mesh.Name, sprite);
            case RegionAttachment region:
            {
                var unitsX = region.Region is { OriginalWidth: > 0 } tr ? region.Width / tr.OriginalWidth : 1;
                var unitsY = region.Region is { OriginalHeight: > 0 } tr2 ? region.Height / tr2.OriginalHeight : 1;
                var clone = region.CopyAs(region.Name, sprite);
                clone.Width = sprite.OriginalWidth * unitsX;
                clone.Height = sprite.OriginalHeight * unitsY;
                var shiftX = (0.5f - pivotX) * clone.Width * region.ScaleX;
                var shiftY = (0.5f - pivotY) * clone.Height * region.ScaleY;
                var (sin, cos) = MathF.SinCos(region.Rotation * MathF.PI / 180);
                clone.X = region.X + shiftX * cos - shiftY * sin;
                clone.Y = region.Y + shiftX * sin + shiftY * cos;
                return clone;
            }
            default:
                throw new ArgumentException($"attachment '{template.Name}' has no image to replace", nameof(template));
        }
    }
}
