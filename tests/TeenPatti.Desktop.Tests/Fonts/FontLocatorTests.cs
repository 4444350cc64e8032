/*
 * Looks up fonts with no name given, which needs DejaVu Sans installed on the machine, and with an
 * explicit path.
 */
using TeenPatti.Desktop.Fonts;

namespace TeenPatti.Desktop.Tests.Fonts;

public class FontLocatorTests
{
    [Fact]
    public void Fontconfig_finds_the_four_faces_of_DejaVu_Sans()
    {
        var files = FontLocator.Locate(null, out var error);
        // The locator's own error text becomes the failure message when nothing was found.
        Assert.True(files is not null, error);
        Assert.All(new[] { files.Regular, files.Bold, files.Italic, files.BoldItalic }, f => Assert.True(File.Exists(f), f));
        Assert.Contains("DejaVuSans", Path.GetFileName(files.Regular));
        Assert.NotEqual(files.Regular, files.Bold);
        Assert.NotEqual(files.Regular, files.Italic);
    }

    [Fact]
    public void A_named_font_file_serves_every_face_and_a_missing_one_is_reported()
    {
        // Borrows the path of an installed font, so the named-file case needs no font file of its
        // own.
        var regular = FontLocator.Locate(null, out _)!.Regular;
        Assert.Equal(FontFiles.Single(regular), FontLocator.Locate(regular, out _));

        Assert.Null(FontLocator.Locate("/no/such/font.ttf", out var error));
        Assert.Contains("/no/such/font.ttf", error);
    }
}
