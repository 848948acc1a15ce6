namespace Units;

/// <summary>Unit kind BounceBlaster.</summary>
public class BounceBlaster : UnitBase
{
}
