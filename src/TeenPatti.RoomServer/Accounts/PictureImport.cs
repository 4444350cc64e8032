using SkiaSharp;

namespace TeenPatti.RoomServer.Accounts;

/// <summary>
/// Turns an upload into the stored picture: PNG or JPEG only, its declared size checked before any pixel is
/// decoded (a small file may claim a huge image), then cropped to a centred square and scaled down.
/// </summary>
public sealed class PictureImport(AccountOptions options)
{
    /// <summary>The stored PNG, or the one-line reason the upload is refused.</summary>
    public (byte[]? Png, string? Error) Import(ReadOnlySpan<byte> upload)
    {
        if (upload.Length == 0)
            return (null, "Choose a picture to upload.");
        if (upload.Length > options.MaxPictureBytes)
            return (null, $"The picture is larger than {options.MaxPictureBytes / 1024} KB.");
        using var data = SKData.CreateCopy(upload);
        using var codec = SKCodec.Create(data);
        if (codec is null || codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
            return (null, "The picture must be a PNG or JPEG image.");
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0 || (long)info.Width * info.Height > options.MaxPicturePixels)
            return (null, "The picture has too many pixels.");
        using var bitmap = new SKBitmap(new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var result = codec.GetPixels(bitmap.Info, bitmap.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            return (null, "The picture could not be read.");
        int side = Math.Min(info.Width, info.Height);
        var crop = SKRectI.Create((info.Width - side) / 2, (info.Height - side) / 2, side, side);
        int size = Math.Min(side, options.StoredPictureSize);
        return (Scale(bitmap, crop, size, size), null);
    }

    /// <summary>The stored picture at <paramref name="width"/> by <paramref name="height"/>, as PNG.</summary>
    public static byte[] Resize(byte[] png, int width, int height)
    {
        using var bitmap = SKBitmap.Decode(png);
        return Scale(bitmap, new SKRectI(0, 0, bitmap.Width, bitmap.Height), width, height);
    }

    private static byte[] Scale(SKBitmap source, SKRectI from, int width, int height)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var image = SKImage.FromBitmap(source);
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.DrawImage(image, from, new SKRect(0, 0, width, height), new SKSamplingOptions(SKCubicResampler.Mitchell));
        using var snapshot = surface.Snapshot();
        using var encoded = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        return encoded.ToArray();
    }
}
