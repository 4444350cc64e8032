/*
 * Checks what the account provider refuses, first by calling PictureImport directly and then over
 * HTTP and in a browser page. The picture theories give the importer bytes made by Upload or
 * encoded by SkiaSharp, and look at the pair of picture and error that it returns. The two
 * loopback tests each start a server of their own, while the browser comes from the BrowserRig
 * shared by the class. Bomb, Chunk and Crc32 write a PNG by hand, so a huge size can be declared
 * without allocating a bitmap of that size.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using Microsoft.Playwright;
using SkiaSharp;
using TeenPatti.RoomServer.Accounts;
using TeenPatti.Tests.Loopback;

namespace TeenPatti.Tests.Accounts;

/// <summary>What the provider refuses: pictures that are not pictures or too much of one, markup in names, guessing passwords.</summary>
public sealed class AccountSafetyTests(BrowserRig rig) : IClassFixture<BrowserRig>
{
    /// <summary>
    /// The limits are 262,144 bytes and 16,777,216 pixels. The bomb has to stay under the first and
    /// break the second (30,000 by 30,000 is 900,000,000 pixels), or it would be refused for the
    /// wrong reason.
    /// </summary>
    private static readonly AccountOptions Options = new() { MaxPictureBytes = 256 * 1024, MaxPicturePixels = 4096L * 4096 };

    /// <summary>
    /// Pairs a kind, which Upload turns into bytes, with a fragment the error must contain. A new
    /// kind needs an arm in Upload as well, or the switch throws.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "text", "must be a PNG or JPEG" },
        { "gif", "must be a PNG or JPEG" },
        { "truncated-png", "must be a PNG or JPEG" },
        { "too-big", "larger than" },
        { "bomb", "too many pixels" },
        { "empty", "Choose a picture" },
    };

    /// <summary>
    /// The truncated PNG keeps 12 bytes: the 8-byte signature and the length field of the first
    /// chunk, so it starts like a PNG but has no header. The too-big upload is one byte over the
    /// limit and all zeros; as it is no picture either, its expected reason requires the size to be
    /// judged before the format.
    /// </summary>
    private static byte[] Upload(string kind) => kind switch
    {
        "text" => Encoding.UTF8.GetBytes("<svg xmlns='http://www.w3.org/2000/svg'/>"),
        "gif" => [.. "GIF89a"u8, 1, 0, 1, 0, 0, 0, 0, 0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0, 2, 2, 0x44, 1, 0, 0x3B],
        "truncated-png" => BrowserRig.Png(40, 40, SKColors.Blue)[..12],
        "too-big" => new byte[Options.MaxPictureBytes + 1],
        "bomb" => Bomb(30_000, 30_000),
        "empty" => [],
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_upload_that_is_no_acceptable_picture_is_refused_with_its_reason(string kind, string reason)
    {
        var (png, error) = new PictureImport(Options).Import(Upload(kind));
        Assert.Null(png);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Png, 640, 480)]
    [InlineData(SKEncodedImageFormat.Jpeg, 300, 900)]
    [InlineData(SKEncodedImageFormat.Png, 20, 20)]
    public void A_picture_is_kept_as_a_centred_square_no_larger_than_the_stored_size(SKEncodedImageFormat format, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.Green);
        using var encoded = bitmap.Encode(format, 90);
        var (png, error) = new PictureImport(Options).Import(encoded.ToArray());
        Assert.Null(error);
        using var stored = SKBitmap.Decode(png);
        // The shorter edge is the side, capped at the stored size and never enlarged: 300 by 900
        // gives at most 300, and 20 by 20 stays 20 if the cap is no smaller.
        int side = Math.Min(Math.Min(width, height), Options.StoredPictureSize);
        Assert.Equal((side, side), (stored.Width, stored.Height));
    }

    [Fact]
    public async Task The_pages_show_what_users_type_as_text_and_refuse_a_bomb_through_the_form()
    {
        await using var server = await LoopbackServer.StartAsync();
        var page = await rig.Browser.NewPageAsync();
        string hostile = "<img src=x onerror=alert(1)>\"'&";
        // The return address carries a quote and a bracket that would close an attribute if the
        // page wrote them unescaped. Counting script elements works as a check only while these
        // pages have no script of their own.
        await page.GotoAsync(new Uri(server.Url, "/accounts/signup?returnUrl=" + Uri.EscapeDataString("/accounts/me?\"><script>alert(2)</script>")).AbsoluteUri);
        Assert.Equal(0, await page.Locator("script").CountAsync());
        await page.FillAsync("#email", $"h{Guid.NewGuid():N}@example.test");
        await page.FillAsync("#password", "long enough password");
        await page.FillAsync("#displayName", hostile[..AccountRulesMax(hostile)]);
        await page.SetInputFilesAsync("#picture", new FilePayload { Name = "bomb.png", MimeType = "image/png", Buffer = Bomb(30_000, 30_000) });
        await page.ClickAsync("#submit");
        Assert.Contains("too many pixels", await page.InnerTextAsync("#error"));
        // The refused form comes back with the name as typed, as text.
        Assert.Equal(hostile[..AccountRulesMax(hostile)], await page.InputValueAsync("#displayName"));

        // The refused form is sent again with a good picture. File and password are entered anew,
        // but not the email, so the page must have kept that.
        await page.SetInputFilesAsync("#picture", new FilePayload { Name = "me.png", MimeType = "image/png", Buffer = BrowserRig.Png(64, 64, SKColors.Gold) });
        await page.FillAsync("#password", "long enough password");
        await page.ClickAsync("#submit");
        await page.WaitForSelectorAsync("#name");
        Assert.Equal(hostile[..AccountRulesMax(hostile)], await page.InnerTextAsync("#name"));
        Assert.Equal(1, await page.Locator("main img").CountAsync()); // the account's picture, no injected one
        Assert.Equal(0, await page.Locator("script").CountAsync());
    }

    [Fact]
    public async Task Sign_in_attempts_past_the_limit_are_refused()
    {
        // A limit of three keeps the test short: of five attempts in a row, indexes 0 to 2 may get
        // any status but 429, and 3 and 4 must get 429.
        await using var server = await LoopbackServer.StartAsync(new Dictionary<string, string?> { ["Accounts:SignInAttemptsPerMinute"] = "3" });
        using var http = new HttpClient { BaseAddress = server.Url };
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 5; i++)
        {
            using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["email"] = "a@b.c", ["password"] = "guess" + i });
            using var response = await http.PostAsync("/accounts/signin", form);
            statuses.Add(response.StatusCode);
        }
        Assert.DoesNotContain(HttpStatusCode.TooManyRequests, statuses[..3]);
        Assert.Equal([HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses[3..]);
    }

    /// <summary>
    /// Caps the slice at the text's own length, so a short text does not throw, and at the longest
    /// allowed name, so the sign-up is not refused for length.
    /// </summary>
    private static int AccountRulesMax(string text) => Math.Min(text.Length, AccountRules.MaxDisplayNameLength);

    // A real PNG of the given size, all zeros: a few dozen kilobytes that would decode to gigabytes.
    private static byte[] Bomb(int width, int height)
    {
        using var idat = new MemoryStream();
        // The block must end before idat is read: disposing the ZLibStream writes the last
        // compressed data and the checksum.
        using (var z = new ZLibStream(idat, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Each row is a filter byte plus one bit per pixel, rounded up to whole bytes: a width
            // of 30,000 gives 1 + 3,750 = 3,751 bytes.
            var row = new byte[1 + (width + 7) / 8];
            for (int y = 0; y < height; y++)
                z.Write(row);
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The header holds width at offset 0, height at 4 and bit depth at 8. The four bytes left
        // at zero mean greyscale, the standard compression and filter methods, and no interlacing.
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 1; // bit depth 1, greyscale
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum in the order PNG demands. The length counts the data
    /// alone, while the checksum covers type and data; IEND thus has length 0 but still a checksum
    /// over its four letters.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        png.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit with the reflected polynomial. The all-ones
    /// start and the final inversion belong to the standard; without either, decoders would reject
    /// the chunk.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
