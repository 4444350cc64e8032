/*
 * Resolves the pictures folder from injected lookups, so neither the machine's settings nor its
 * folders matter.
 */
using TeenPatti.Desktop.Hosting;

namespace TeenPatti.Desktop.Tests.Hosting;

public class PicturesFolderTests
{
    /// <summary>
    /// An answer equal to the home folder is passed over: "/home/a\n" is trimmed, matches home and
    /// gives way to the variable. In the variable $HOME is expanded, and a relative path is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("/home/a/Bilder\n", null, "/home/a/Bilder")]
    [InlineData("/home/a/Bilder", "/x/Pics", "/home/a/Bilder")]
    [InlineData("/home/a\n", "/x/Pics", "/x/Pics")]
    [InlineData(null, "$HOME/Fotos", "/home/a/Fotos")]
    [InlineData(null, "relative/dir", "/home/a/Pictures")]
    [InlineData("", "", "/home/a/Pictures")]
    [InlineData("fail", null, "/home/a/Pictures")]
    public void The_pictures_folder_is_asked_in_order_with_the_home_folder_last(string? xdg, string? env, string expected)
    {
        // Throws only when called, as starting a missing program does.
        string? XdgUserDir() => xdg == "fail" ? throw new System.ComponentModel.Win32Exception("no such program") : xdg;
        string folder = PicturesFolder.Resolve(XdgUserDir, name => name == "XDG_PICTURES_DIR" ? env : null, "/home/a");
        Assert.Equal(expected, folder);
    }
}
