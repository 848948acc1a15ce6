/// <summary>Unit kind Bombslinger.</summary>
public class Bombslinger : UnitBase
{
}
