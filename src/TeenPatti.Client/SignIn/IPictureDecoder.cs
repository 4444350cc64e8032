using TeenPatti.Framework.UI;

namespace TeenPatti.Client.SignIn;

/// <summary>Turns a downloaded PNG or JPEG into a texture; called on the game thread. Null when it is no picture.</summary>
public interface IPictureDecoder
{
    ITextureHandle? Decode(byte[] encoded);
}

/// <summary>A picture as the headless game keeps it: its encoded bytes and the size its header declares.</summary>
public sealed record EncodedPicture(byte[] Data, int Width, int Height) : ITextureHandle
{
    /// <summary>Reads a PNG's size from its header; JPEG and others are taken at the requested square.</summary>
    public sealed class Decoder(int fallbackSize = 50) : IPictureDecoder
    {
        public ITextureHandle? Decode(byte[] encoded)
        {
            ReadOnlySpan<byte> png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
            if (encoded.Length >= 24 && encoded.AsSpan(0, 8).SequenceEqual(png))
            {
                int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(encoded.AsSpan(16));
                int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(encoded.AsSpan(20));
                return width > 0 && height > 0 ? new EncodedPicture(encoded, width, height) : null;
            }
            bool jpeg = encoded.Length > 3 && encoded[0] == 0xFF && encoded[1] == 0xD8 && encoded[2] == 0xFF;
            return jpeg ? new EncodedPicture(encoded, fallbackSize, fallbackSize) : null;
        }
    }
}
