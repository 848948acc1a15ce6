/// <summary>The kind of an enemy; the template carrying the value decides its behaviour.</summary>
public enum EnemyType
{
    E1 = 1,
    E2 = 2,
    E3 = 3,
    E4 = 4,
}
