using Clingshot.Client;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Clingshot.Game;
using Clingshot.Game.Player;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Boards;

/// <summary>
/// The main menu's preview: a camera far from the level that films a live ragdoll in the worn skin into a texture
/// the board shows.
/// </summary>
public sealed class RoleShowCamera : Component
{
    public const string TemplatePath = "UIPre/RoleShowCamera";
    public const string RolePath = ModLogic.PlayerPath;
    public static readonly Vector2 RolePosition = new(10000, 10);

    /// <summary>Chance that a refresh makes a new ragdoll rather than re-dressing the old one.</summary>
    public const float RemakeChance = 0.3f;

    public Camera? ca;
    public GameObject? plant;
    /// <summary>Size of the texture the camera draws into.</summary>
    public Point TextureSize = new(512, 512);

    [NonSerialized] public GameObject? role;

    public static RoleShowCamera? ins { get; private set; }

    private readonly ClientEventListener _mainPageRole, _reMainPageRole, _disappear, _func;

    public RoleShowCamera()
    {
        _mainPageRole = (_, _) => MainPageRole();
        _reMainPageRole = (_, a) => ReMainPageRole(a.Length > 0 && a[0] is int n ? n : -1);
        _disappear = (_, a) => MainPageRoleDisappear(a.Length > 0 && a[0] is true);
        _func = (_, a) => MainPageFunc(a.Length > 0 && a[0] is true);
    }

    public RenderTexture? Texture => ca.Alive()?.TargetTexture;

    protected override void Awake()
    {
        ca = ca.Alive() ?? GetComponent<Camera>();
        if (ca is not null && ca.TargetTexture is null) ca.TargetTexture = new RenderTexture(TextureSize.X, TextureSize.Y, "RoleShow");
        ins = this;
    }

    public void Init()
    {
        EventManager.MainPageRole.Register(_mainPageRole);
        EventManager.ReMainPageRole.Register(_reMainPageRole);
        EventManager.MainPageRoleDisappear.Register(_disappear);
        EventManager.MainRoleCamera.Register(_func);
    }

    protected override void OnDestroy()
    {
        EventManager.MainPageRole.Remove(_mainPageRole);
        EventManager.ReMainPageRole.Remove(_reMainPageRole);
        EventManager.MainPageRoleDisappear.Remove(_disappear);
        EventManager.MainRoleCamera.Remove(_func);
        if (ReferenceEquals(ins, this)) ins = null;
    }

    public GameObject? CreateRole()
    {
        var template = Resources.Load<GameObject>(RolePath);
        if (template is null)
        {
            Debug.LogError($"[RoleShowCamera] The template \"{RolePath}\" is missing");
            return null;
        }
        role = Instantiate(template, Transform);
        role.Transform.Position = RolePosition;
        Tame(role);
        Dress(DataStorage.Instance.Alive()?.CurSkin - 1 ?? 0);
        return role;
    }

    /// <summary>
    /// The preview must not take part in play: without launch control and sticking it cannot move the level
    /// controller's flags, and a held trunk lets the limbs hang and sway instead of the body falling away.
    /// </summary>
    private static void Tame(GameObject go)
    {
        foreach (var launch in go.GetComponentsInChildren<LaunchRole>()) launch.Enabled = false;
        foreach (var trigger in go.GetComponentsInChildren<CollisionTrigger>()) Destroy(trigger);
        if (go.GetComponent<Rigidbody2D>() is { } trunk) trunk.BodyType = RigidbodyType2D.Kinematic;
    }

    private void Dress(int index)
    {
        if (role && role!.GetComponent<PlayerSkin>() is { } skin) skin.SetCurPlayerSkin(index);
    }

    public void MainPageRole() => CreateRole();

    /// <summary>Dresses the preview in skin number <paramref name="skinNo"/>; -1 (the random choice) strips it.</summary>
    public void ReMainPageRole(int skinNo)
    {
        if (!role || GameRandom.Range(0f, 1f) < RemakeChance)
        {
            if (role) Destroy(role!);
            CreateRole();
        }
        if (!role) return;
        role!.Transform.Position = RolePosition;
        Dress(skinNo - 1);
    }

    public void MainPageRoleDisappear(bool b)
    {
        if (plant) plant!.SetActive(!b);
    }

    public void MainPageFunc(bool b)
    {
        if (ca is not null) ca.Enabled = b;
    }

    /// <summary>Forgets the preview camera of a finished test's game.</summary>
    internal static void ResetForTests() => ins = null;
}
