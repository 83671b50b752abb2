// Stand-in until the popup framework lands on this branch.
public class Initial_PopupsManager : Initial_ASingleton<Initial_PopupsManager>
{
    public bool IsPopupActive { get; set; }

    protected override void OnAwake()
    {
    }
}
