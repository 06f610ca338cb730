using System.Numerics;
using Engine.UI;

namespace VelvetComet;

/// <summary>
/// Reward icons: bursts of pooled icons that show at a source (a point of the UI, or of the 3D scene seen through the
/// gameplay camera), spread out, wait and fly to a registered destination, where each arrival can trigger effects and
/// carries its share of the amount. A spawn needs the type's entry in the amount table, which set-up makes for every
/// configured type; the game configures none, so no icon shows in it.
/// </summary>
public class cPickupManager : Behaviour, IPageInit
{
    // Collaborators, all reached through the service locator and all optional.
    /// <summary>The gameplay camera the pickups start from.</summary>
    private static cCameraManager? CameraManager => Main.CameraManager;
    /// <summary>The pickup sounds.</summary>
    private static cAudioManager? AudioManager => Main.AudioManager;

    public enum ePickupType { NOT_SET = -1, COUNT = 0 }
    public enum ePickupDestination { NOT_SET = -1, COUNT = 0 }
    public enum ePickupSource { NOT_SET = -1, COUNT = 0 }

    /// <summary>Designer-set: one entry per icon type.</summary>
    [Serializable]
    public sealed class cPickupData
    {
        public List<cPickup> m_Instances = new();
        public Sprite? m_OverwriteSprite;
        public int m_nInstanceIndex;
        public ePickupType m_PickupType = ePickupType.NOT_SET;
        public cAudioManager.eSound m_PickupSound = cAudioManager.eSound.NOT_SET;
        public cPickup? m_PickupTemplate;
        public int m_StartingCapacity;
        public int m_MaxSpawn;
        public bool m_EffectsOnlyOnFirst;
        public bool m_SoundOnlyOnFirst;
        public float m_DelayPerPickup;
        public float m_StartScale;
        public AnimationCurve m_ExplodeMovementCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        public AnimationCurve m_ExplodeScaleCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        public float m_ExplodeRadius;
        public float m_ExplodeScale;
        public float m_ExplodeTime;
        public float m_WaitTime;
        public AnimationCurve m_FlightMovementCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        public AnimationCurve m_FlightScaleCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        public float m_FlightScale;
        public float m_FlightTime;
    }

    public cPickupData[] m_AllPickups = [];
    /// <summary>Designer-set: the parent of every icon.</summary>
    public Transform? m_ParentTransform;
    public readonly Dictionary<int, cPickupData> m_Pickups = new();
    public readonly Dictionary<int, cPickupDestination> m_PickupDestinations = new();
    public readonly Dictionary<int, cPickupSource> m_PickupSources = new();
    /// <summary>The amount in flight per type.</summary>
    public readonly Dictionary<int, int> m_PickupAmounts = new();
    public RectTransform? m_CanvasRectTransform;
    public float m_fPickupZPosition;

    public void OnPageInit()
    {
        foreach (var data in m_AllPickups)
        {
            data.m_Instances = new List<cPickup>(Math.Max(data.m_StartingCapacity, 0));
            for (int i = 0; i < data.m_StartingCapacity; i++) CreatePickup(data);
            int type = (int)data.m_PickupType;
            if (!m_Pickups.TryAdd(type, data))
            {
                Log.Error("[cPickupManager] The pickup type " + data.m_PickupType + " is listed twice; the first entry is used.");
                continue;
            }
            m_PickupAmounts[type] = 0;
        }
        Main.PickupManager = this;
    }

    protected override void Start()
    {
        m_CanvasRectTransform = GetComponentInParent<Canvas>()?.rectTransform;
        if (m_ParentTransform is not null) m_fPickupZPosition = m_ParentTransform.position.Z;
    }

    public void RegisterPickupDestination(cPickupDestination destination) => m_PickupDestinations.TryAdd((int)destination.m_PickupDestination, destination);

    public void RegisterPickupSource(cPickupSource source) => m_PickupSources.TryAdd((int)source.m_PickupSource, source);

    public void AddPickupAmount(ePickupType type, int n)
    {
        if (m_PickupAmounts.TryGetValue((int)type, out int amount)) m_PickupAmounts[(int)type] = amount + n;
    }

    public void RemovePickupAmount(ePickupType type, int n)
    {
        if (m_PickupAmounts.TryGetValue((int)type, out int amount)) m_PickupAmounts[(int)type] = Math.Max(amount - n, 0);
    }

    public int GetPickupAmount(ePickupType type) => m_PickupAmounts.TryGetValue((int)type, out int amount) ? amount : 0;

    public void ClearPickupAmount(ePickupType type)
    {
        if (m_PickupAmounts.ContainsKey((int)type)) m_PickupAmounts[(int)type] = 0;
    }

    public void SetOverwriteSprite(ePickupType type, Sprite? sprite)
    {
        if (m_Pickups.TryGetValue((int)type, out var data)) data.m_OverwriteSprite = sprite;
    }

    /// <summary>Spawns from the registered source <paramref name="pickupSource"/>, in UI mode.</summary>
    public void SpawnUIPickup(ePickupType type, ePickupDestination pickupDestination, ePickupSource pickupSource, int nAmount, float fExtraDelay = 0f)
    {
        if (m_PickupSources.TryGetValue((int)pickupSource, out var source) && source.m_Transform is not null)
            SpawnPickup(type, pickupDestination, source.m_Transform.position, nAmount, bWorld: false, fExtraDelay);
    }

    public void SpawnUIPickup(ePickupType type, ePickupDestination pickupDestination, Transform source, int nAmount, float fExtraDelay = 0f) =>
        SpawnPickup(type, pickupDestination, source.position, nAmount, bWorld: false, fExtraDelay);

    public void SpawnUIPickup(ePickupType type, ePickupDestination pickupDestination, Vector3 source, int nAmount, float fExtraDelay = 0f) =>
        SpawnPickup(type, pickupDestination, source, nAmount, bWorld: false, fExtraDelay);

    /// <summary>Spawns from a point of the 3D scene, placed where the gameplay camera shows it on the canvas.</summary>
    public void SpawnWorldPickup(ePickupType type, ePickupDestination pickupDestination, Transform source, int nAmount, float fExtraDelay = 0f) =>
        SpawnWorldPickup(type, pickupDestination, source.position, nAmount, fExtraDelay);

    public void SpawnWorldPickup(ePickupType type, ePickupDestination pickupDestination, Vector3 source, int nAmount, float fExtraDelay = 0f) =>
        SpawnPickup(type, pickupDestination, CalculateSourcePosition(source), nAmount, bWorld: true, fExtraDelay);

    /// <summary>The point's place through the gameplay camera, in canvas coordinates around the canvas centre.</summary>
    public Vector3 CalculateSourcePosition(Vector3 source)
    {
        var camera = CameraManager?.m_MainCamera ?? Camera.main;
        if (camera is null || m_CanvasRectTransform is null || camera.pixelWidth <= 0 || camera.pixelHeight <= 0) return Vector3.Zero;
        var screen = camera.WorldToScreenPoint(source);
        float vx = screen.X / camera.pixelWidth, vy = screen.Y / camera.pixelHeight;
        var canvas = m_CanvasRectTransform.rect;
        return new Vector3(vx * canvas.width - canvas.width / 2f, vy * canvas.height - canvas.height / 2f, 0f);
    }

    /// <summary>
    /// Starts up to the type's most icons for <paramref name="nAmount"/>, each a little later than the one before. The
    /// amount is shared out whole: the first icons carry one more than the others when it does not divide evenly.
    /// </summary>
    public void SpawnPickup(ePickupType type, ePickupDestination pickupDestination, Vector3 sourcePosition, int nAmount, bool bWorld, float fExtraDelay)
    {
        if (nAmount <= 0 || !m_Pickups.TryGetValue((int)type, out var data) || !m_PickupAmounts.ContainsKey((int)type)
            || !m_PickupDestinations.TryGetValue((int)pickupDestination, out var destination))
        {
            return;
        }
        var dest = destination.m_Transform?.position ?? destination.transform.position;
        int count = Math.Min(data.m_MaxSpawn, nAmount);
        if (count <= 0) return;
        int share = nAmount / count, remainder = nAmount % count;
        for (int i = 0; i < count; i++)
        {
            var pickup = GetAvailablePickup(data);
            pickup.Spawn(new Vector3(sourcePosition.X, sourcePosition.Y, m_fPickupZPosition), new Vector3(dest.X, dest.Y, m_fPickupZPosition),
                fExtraDelay, data.m_ExplodeTime, data.m_WaitTime, share + (i < remainder ? 1 : 0), bWorld, bFirst: i == 0);
            pickup.OverwriteImage(data.m_OverwriteSprite);
            pickup.m_PickupDestination = pickupDestination;
            fExtraDelay += data.m_DelayPerPickup;
        }
        m_PickupAmounts[(int)type] += nAmount;
    }

    /// <summary>An icon arrived: effects and sound (on the first only, when the type says so), the amount in flight, the destination's event.</summary>
    public void PickupKilled(ePickupDestination pickupDestination, ePickupType type, int nAmount, bool bFirst)
    {
        if (!m_Pickups.TryGetValue((int)type, out var data)) return;
        m_PickupDestinations.TryGetValue((int)pickupDestination, out var destination);
        if (destination is not null && (bFirst || !data.m_EffectsOnlyOnFirst)) destination.DoEffects(nAmount);
        if (data.m_PickupSound != cAudioManager.eSound.NOT_SET && (bFirst || !data.m_SoundOnlyOnFirst)) AudioManager?.TryPlaySound(data.m_PickupSound);
        if (m_PickupAmounts.TryGetValue((int)type, out int amount)) m_PickupAmounts[(int)type] = Math.Max(amount - nAmount, 0);
        destination?.PickupKilled(nAmount);
    }

    /// <summary>A dead icon of the type, searched from where the last search stopped; a new one when all are in flight.</summary>
    public cPickup GetAvailablePickup(cPickupData pickupData)
    {
        var list = pickupData.m_Instances;
        int start = Math.Clamp(pickupData.m_nInstanceIndex, 0, list.Count);
        for (int n = 0; n < list.Count; n++)
        {
            int i = (start + n) % list.Count;
            if (list[i].m_State != cPickup.eState.DEAD) continue;
            pickupData.m_nInstanceIndex = i + 1;
            return list[i];
        }
        Log.Warning("Having to instantiate a new " + pickupData.m_PickupType + " pickup. Maybe up the m_StartingCapacity for it?");
        return CreatePickup(pickupData);
    }

    /// <summary>Trims each type's pool back to its starting capacity, destroying free icons first-made first.</summary>
    public void OnLowMemory()
    {
        foreach (var data in m_AllPickups)
        {
            var list = data.m_Instances;
            for (int i = 0; i < list.Count && list.Count > data.m_StartingCapacity;)
            {
                if (list[i].m_State != cPickup.eState.DEAD) { i++; continue; }
                Destroy(list[i].sceneObject);
                list.RemoveAt(i);
            }
            data.m_nInstanceIndex = 0;
        }
    }

    private cPickup CreatePickup(cPickupData data)
    {
        var pickup = SceneObject.Instantiate(data.m_PickupTemplate!, m_ParentTransform?.sceneObject);
        pickup.Init(data);
        pickup.transform.localPosition = Vector3.Zero;
        pickup.m_PickupType = data.m_PickupType;
        data.m_Instances.Add(pickup);
        pickup.Created();
        return pickup;
    }
}
