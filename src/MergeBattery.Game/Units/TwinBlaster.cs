namespace Units;

/// <summary>Unit kind TwinBlaster.</summary>
public class TwinBlaster : UnitBase
{
}
