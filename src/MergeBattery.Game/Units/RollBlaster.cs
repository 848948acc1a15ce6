/// <summary>Unit kind RollBlaster.</summary>
public class RollBlaster : UnitBase
{
}
