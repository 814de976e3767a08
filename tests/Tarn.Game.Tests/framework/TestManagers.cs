namespace Tarn;

// Test-local managers; they live in the game's namespace so their objects are named like the real ones.
public sealed class TestWindowManager : KSingleton<TestWindowManager>
{
}

public sealed class TestPopupManager : SingletonDonDestoryMono<TestPopupManager>
{
    public int Creations;

    protected override void OnCreate()
    {
        base.OnCreate();
        Creations++;
    }
}
