namespace Quillora.Game.Ui;

/// <summary>
/// The gamepad buttons chosen for accept, cancel and the two steering buttons, as engine key
/// names. Lives for the whole process; not saved.
/// </summary>
public partial class Input_Manager : Behaviour
{
    public static Input_Manager instance { get => slot.Value!; set => slot.Value = value; }
    static readonly PerEngine<Input_Manager?> slot = new();

    public string AcceptButton = "";
    public string CancelButton = "";
    public string altLeftButton = "";
    public string altRightButton = "";
    public bool isChanging;
    private List<string> buttons = new();
    public int index;

    /// <summary>The mapping a scene gives the object when it sets nothing else: the pad slots' rows of the action table.</summary>
    public static readonly string DefaultAccept = Default(GameAction.PadAccept), DefaultCancel = Default(GameAction.PadCancel),
        DefaultRight = Default(GameAction.PadRight), DefaultLeft = Default(GameAction.PadLeft);

    static string Default(GameAction slot) => KeyNames.NameOf(Actions.Row(slot).pad);

    /// <summary>Puts the default gamepad mapping on a freshly made object (scene builders use it).</summary>
    public Input_Manager WithDefaultMapping()
    {
        AcceptButton = DefaultAccept;
        CancelButton = DefaultCancel;
        altRightButton = DefaultRight;
        altLeftButton = DefaultLeft;
        return this;
    }

    protected override void OnCreate()
    {
        _ = buttons;
        // The engine learns the bound keys before the first frame reads them.
        _ = ActionMap.current;
        if (!Alive.Is(instance))
        {
            instance = this;
            World.SurviveLoads(sceneObject);
        }
        else
        {
            World.Destroy(sceneObject);
        }
    }
}
