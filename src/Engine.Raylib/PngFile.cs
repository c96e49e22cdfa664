/*
 * Converts between engine textures and PNG files, with raylib doing the encoding and decoding.
 * Save and Load share no state, and each mirrors the rows, so a saved picture loads the same way
 * up. Save throws on a null or alpha-only texture but logs a failed folder or export and returns
 * false; Load logs nothing and returns null.
 */
using Engine.Rendering;
using Image = Raylib_cs.Image;
using PixelFormat = Raylib_cs.PixelFormat;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Writes and reads engine textures as PNG files.</summary>
public static unsafe class PngFile
{
    /// <summary>Writes the texture as a PNG; false (with a log line) when it cannot.</summary>
    public static bool Save(Texture texture, string path)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Format != TextureFormat.Rgba)
        {
            throw new ArgumentException($"Texture '{texture.Name}' holds alpha alone; only RGBA images are written.", nameof(texture));
        }

        try
        {
            // The full path gives a bare file name the current directory as its folder; a root
            // path has none, so nothing is created.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Screenshot '{path}' could not be written: {e.Message}");
            return false;
        }

        // PNG rows run from the top; engine textures store the bottom row first.
        var rowBytes = texture.Width * Texture.BytesPerPixel;
        var flipped = new byte[texture.Pixels.Length];
        for (var y = 0; y < texture.Height; y++)
        {
            // With a height of 3, row 0 lands in row 2, row 1 stays and row 2 lands in row 0.
            texture.Pixels.AsSpan(y * rowBytes, rowBytes).CopyTo(flipped.AsSpan((texture.Height - 1 - y) * rowBytes));
        }

        bool saved;
        // Pinned because raylib reads through a raw pointer, which is valid only inside this
        // block; the array stays the garbage collector's, so the image is not unloaded.
        fixed (byte* p = flipped)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            saved = RL.ExportImage(image, path);
        }

        if (!saved)
        {
            Log.Error($"Screenshot '{path}' could not be written.");
        }

        return saved;
    }

    /// <summary>Reads a PNG into a texture (bottom row first), or null when it cannot be read.</summary>
    public static Texture? Load(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var image = RL.LoadImage(path);
        if (image.Data == null)
        {
            return null;
        }

        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                // Converts in place before the copy, whose row size assumes RGBA pixels.
                RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            var texture = new Texture(image.Width, image.Height, Path.GetFileNameWithoutExtension(path));
            var rowBytes = image.Width * Texture.BytesPerPixel;
            var source = new ReadOnlySpan<byte>(image.Data, rowBytes * image.Height);
            for (var y = 0; y < image.Height; y++)
            {
                source.Slice(y * rowBytes, rowBytes).CopyTo(texture.Pixels.AsSpan((image.Height - 1 - y) * rowBytes));
            }

            texture.MarkChanged();
            return texture;
        }
        finally
        {
            // Raylib allocated these pixels, so they are released here even if the copy throws;
            // the texture keeps its own.
            RL.UnloadImage(image);
        }
    }
}
