/// <summary>
/// Hands out the coin icons that fly in the reward animations: a stock made at start, then new
/// ones once it runs dry. Icons never come back; their flight destroys them.
/// </summary>
public class Currency_PoolManager : Behaviour
{
    internal GameObject? Singlereward_Prefab;
    public int poolSize;
    internal Transform? parentTransform;
    internal readonly Queue<GameObject> currencyPool = new();

    protected override void Start() => FiilUpPool(poolSize);

    /// <summary>The oldest stocked icon, or a new one; inactive either way (none without a template).</summary>
    internal GameObject? GetCurrency()
    {
        if (currencyPool.Count > 0) return currencyPool.Dequeue();
        return MakeIcon();
    }

    internal void FiilUpPool(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var icon = MakeIcon();
            if (icon == null) return;
            currencyPool.Enqueue(icon);
        }
    }

    GameObject? MakeIcon()
    {
        if (Singlereward_Prefab == null) return null;
        // A parent destroyed with its scene counts as none.
        var icon = Instantiate(Singlereward_Prefab, parentTransform != null ? parentTransform : null);
        icon.SetActive(false);
        return icon;
    }
}
