namespace MergeBattery.Engine.Tests;

public class ProgramFolderTests
{
    [Theory]
    // A plain folder: the files sit beside the program.
    [InlineData("/opt/mb/", "", "/opt/mb/")]
    [InlineData("/opt/mb", "", "/opt/mb/")]
    // An app bundle keeps them in Contents/Resources.
    [InlineData("/Applications/Merge Battery.app/Contents/MacOS/", "/Applications/Merge Battery.app/Contents/Resources", "/Applications/Merge Battery.app/Contents/Resources/")]
    // A bundle without a Resources folder (the files were copied beside the program): beside it.
    [InlineData("/Applications/Merge Battery.app/Contents/MacOS/", "", "/Applications/Merge Battery.app/Contents/MacOS/")]
    // A folder that is only called MacOS is not a bundle.
    [InlineData("/home/p/MacOS/", "/home/p/Resources", "/home/p/MacOS/")]
    public void Resources_AreBesideTheProgramOrInTheBundle(string programDir, string existing, string expected)
    {
        var found = ProgramFolder.ResourcesFor(programDir.Replace('/', Path.DirectorySeparatorChar), d => existing.Length > 0 && d.Replace('\\', '/') == existing);
        Assert.Equal(expected, found.Replace('\\', '/'));
    }
}
