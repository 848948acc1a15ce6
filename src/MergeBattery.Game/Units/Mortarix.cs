/// <summary>The mortar: keeps the unit base's plain firing.</summary>
public class Mortarix : UnitBase
{
}
