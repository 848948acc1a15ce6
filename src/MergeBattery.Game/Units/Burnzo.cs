/// <summary>Unit kind Burnzo.</summary>
public class Burnzo : UnitBase
{
}
