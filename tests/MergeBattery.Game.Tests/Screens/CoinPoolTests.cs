/*
 * Checks the pool that hands out coin icons: its stock is made in the first frame, given out
 * oldest first, and followed by newly made icons once it is empty. Started sets the stock size
 * before that first frame and returns the pool with the parent its icons sit under. The tests
 * compare icons by identity, using the parent's child order as the order in which they were made.
 */
namespace MergeBattery.Game.Tests.Screens;

public class CoinPoolTests
{
    /// <summary>The set-up's pool with another stock size, after its first frame.</summary>
    static (ScreenScene s, Currency_PoolManager pool, Transform parent) Started(int poolSize)
    {
        // The size has to be set before the first frame, since that is when the pool fills. The
        // two asserts show that nothing was made earlier.
        var s = new ScreenScene();
        var pool = s.refs.Overlay.Pool;
        pool.poolSize = poolSize;
        var parent = pool.parentTransform!;
        Assert.Empty(pool.currencyPool);
        Assert.Equal(0, parent.ChildCount);
        s.Frame();
        return (s, pool, parent);
    }

    /// <summary>
    /// A snapshot in child order; later additions to the parent do not change it.
    /// </summary>
    static List<GameObject> Children(Transform parent)
    {
        var list = new List<GameObject>();
        for (var i = 0; i < parent.ChildCount; i++) list.Add(parent.GetChild(i).GameObject);
        return list;
    }

    /// <summary>
    /// With a stock of 4, requests 1 to 4 return children 0 to 3. Request 5 makes a new icon, so
    /// the parent then has 5 children.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(4, 7)]
    [InlineData(20, 22)]
    public void Requests_TakeTheStockOldestFirst_ThenMakeANewIconEachTime(int poolSize, int requests)
    {
        var (_, pool, parent) = Started(poolSize);
        var stock = Children(parent);
        Assert.Equal(poolSize, stock.Count);
        Assert.Equal(poolSize, pool.currencyPool.Count);
        Assert.All(stock, icon => Assert.False(icon.ActiveSelf));

        var handedOut = new List<GameObject>();
        for (var i = 0; i < requests; i++)
        {
            var icon = pool.GetCurrency();
            Assert.NotNull(icon);
            Assert.False(icon.ActiveSelf, "icons come back inactive");
            Assert.Same(parent, icon.transform.Parent);
            if (i < poolSize)
            {
                Assert.Same(stock[i], icon);
            }
            else
            {
                Assert.DoesNotContain(icon, handedOut);
                Assert.Equal(i + 1, parent.ChildCount);
            }
            // The caller shows it; that must not bring it back to the pool.
            icon.SetActive(true);
            handedOut.Add(icon);
        }
        // Showing an icon does not return it, and icons made on request are not added to the
        // stock.
        Assert.Empty(pool.currencyPool);
    }

    /// <summary>
    /// A count of zero or below adds nothing.
    /// </summary>
    [Theory]
    [InlineData(-2, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    public void FillingUp_AppendsInactiveIconsBehindTheStock(int count, int made)
    {
        var (_, pool, parent) = Started(2);
        var stock = Children(parent);
        pool.FiilUpPool(count);
        Assert.Equal(2 + made, pool.currencyPool.Count);
        Assert.Equal(2 + made, parent.ChildCount);
        Assert.Same(stock[0], pool.GetCurrency());
        Assert.Same(stock[1], pool.GetCurrency());
        for (var i = 0; i < made; i++)
        {
            // The two old icons are gone from the stock by now, so the new ones follow in the
            // order they were made, from child 2 on.
            var icon = pool.GetCurrency()!;
            Assert.Same(parent.GetChild(2 + i).GameObject, icon);
            Assert.False(icon.ActiveSelf);
        }
    }

    [Fact]
    public void WithoutATemplate_NothingIsMade()
    {
        var s = new ScreenScene();
        var pool = s.refs.Overlay.Pool;
        // Removed before the first frame, so both the filling and a later request find no
        // template. The request then returns null instead of throwing.
        pool.Singlereward_Prefab = null;
        s.Frame();
        Assert.Empty(pool.currencyPool);
        Assert.Null(pool.GetCurrency());
    }
}
