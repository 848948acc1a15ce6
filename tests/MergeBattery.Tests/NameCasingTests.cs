using System.Reflection;
using System.Text.RegularExpressions;

namespace MergeBattery.Tests;

/// <summary>Names spell "UI" in capitals: UIWorld, not UiWorld; namespace MergeBattery.UI, not MergeBattery.Ui.</summary>
public partial class NameCasingTests
{
    // "Ui" starting a word: followed by a capital, a dot, an underscore or the end of the name.
    [GeneratedRegex(@"Ui(?=[A-Z._]|$)")]
    private static partial Regex MixedCaseUI();

    public static TheoryData<string> Assemblies => new()
    {
        typeof(MergeBattery.Engine.Game).Assembly.GetName().Name!,
        typeof(UnitManager).Assembly.GetName().Name!,
        typeof(MergeBattery.UI.UIRenderer).Assembly.GetName().Name!,
        typeof(NameCasingTests).Assembly.GetName().Name!,
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void NoTypeOrNamespaceSpellsUIAsUi(string assembly)
    {
        var offenders = Assembly.Load(assembly).GetTypes()
            .Select(t => t.FullName ?? t.Name)
            .Where(n => MixedCaseUI().IsMatch(n))
            .ToList();
        Assert.True(offenders.Count == 0, "spelled Ui: " + string.Join(", ", offenders));
    }
}
