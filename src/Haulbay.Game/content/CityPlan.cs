using System.Numerics;

namespace Haulbay.Game.Content;

/// <summary>
/// The plan of the city "City1", shared by the city generator and the catalog content, so that
/// every place a job names lies where the generated streets put a loading bay.
/// <para>
/// World frame: the engine's left-handed frame: metres, X right, Y up, Z forward, ground at
/// y = 0. An object's forward axis is local +Z; a heading of yaw θ (radians, about +Y, turning
/// towards the right) points along (sin θ, 0, cos θ). The left-hand side of a heading d is
/// d × up: left of +Z is −X, left of +X is +Z.
/// </para>
/// <para>
/// Streets: a square grid with road centrelines at every multiple of 100 m from −800 to +800 on
/// both X and Z. A road is 14 m wide: one 3.5 m lane each way beside the centreline, then a
/// 3.5 m parking and loading strip on each side; sidewalks run 4 m beyond each road edge and the
/// blocks fill the rest. Traffic keeps left (Indonesia): on each side of the centreline the
/// lane and strip carry traffic heading so that the side is on the driver's left.
/// </para>
/// <para>
/// Places (job origins and destinations, the spawn point, the fuel stations) are loading bays:
/// on a road's loading strip, 5.25 m from its centreline, at mid-block (the coordinate along
/// the road ≡ 50 mod 100), facing the driving direction of that side.
/// </para>
/// </summary>
public static class CityPlan
{
    public const float BlockPitch = 100f;
    public const float GridMin = -800f;
    public const float GridMax = 800f;
    public const float LaneWidth = 3.5f;
    public const float LoadingStripWidth = 3.5f;
    public const float RoadHalfWidth = LaneWidth + LoadingStripWidth; // 7 m
    public const float RoadWidth = 2f * RoadHalfWidth;                 // 14 m
    public const float SidewalkWidth = 4f;

    /// <summary>Distance of a loading bay from its road's centreline: the middle of the loading strip.</summary>
    public const float BayOffset = LaneWidth + LoadingStripWidth / 2f; // 5.25 m

    /// <summary>Number of roads in each direction (−800, −700, … +800).</summary>
    public const int RoadCount = (int)((GridMax - GridMin) / BlockPitch) + 1;

    // sin 45° = cos 45°, as the nearest float: the quarter-turn quaternions below are exact copies
    // of what the job resources hold.
    private const float Half = 0.70710677f;

    /// <summary>Facing +Z (yaw 0).</summary>
    public static readonly Quaternion FacePlusZ = new(0f, 0f, 0f, 1f);

    /// <summary>Facing +X (yaw +90°).</summary>
    public static readonly Quaternion FacePlusX = new(0f, Half, 0f, Half);

    /// <summary>Facing −Z (yaw 180°).</summary>
    public static readonly Quaternion FaceMinusZ = new(0f, 1f, 0f, 0f);

    /// <summary>Facing −X (yaw −90°).</summary>
    public static readonly Quaternion FaceMinusX = new(0f, -Half, 0f, Half);

    /// <summary>Road centreline coordinates, the same on both axes.</summary>
    public static IEnumerable<float> RoadCoordinates()
    {
        for (int i = 0; i < RoadCount; i++)
            yield return GridMin + i * BlockPitch;
    }

    /// <summary>The left-hand side of a heading on the ground: heading × up in the left-handed frame.</summary>
    public static Vector3 LeftOf(Vector3 heading) =>
        Vector3.Normalize(Vector3.Cross(new Vector3(heading.X, 0f, heading.Z), Vector3.UnitY));

    /// <summary>An object's forward direction (its local +Z) under a rotation.</summary>
    public static Vector3 Forward(Quaternion rotation) => Vector3.Transform(Vector3.UnitZ, rotation);

    /// <summary>
    /// The loading bay on the road along Z at x = <paramref name="roadX"/>, at z = <paramref name="alongZ"/>,
    /// on the side of traffic heading +Z (<paramref name="northbound"/>) or −Z.
    /// </summary>
    public static CityPlace BayOnRoadAlongZ(string name, float roadX, float alongZ, bool northbound) =>
        northbound
            ? new CityPlace(name, new Vector3(roadX - BayOffset, 0f, alongZ), FacePlusZ)
            : new CityPlace(name, new Vector3(roadX + BayOffset, 0f, alongZ), FaceMinusZ);

    /// <summary>
    /// The loading bay on the road along X at z = <paramref name="roadZ"/>, at x = <paramref name="alongX"/>,
    /// on the side of traffic heading +X (<paramref name="eastbound"/>) or −X.
    /// </summary>
    public static CityPlace BayOnRoadAlongX(string name, float roadZ, float alongX, bool eastbound) =>
        eastbound
            ? new CityPlace(name, new Vector3(alongX, 0f, roadZ + BayOffset), FacePlusX)
            : new CityPlace(name, new Vector3(alongX, 0f, roadZ - BayOffset), FaceMinusX);

    /// <summary>Where the player's truck appears in the city: a bay near the centre, northbound on the road x = 0.</summary>
    public static readonly CityPlace SpawnPoint = BayOnRoadAlongZ("Titik Awal", 0f, 50f, northbound: true);

    /// <summary>The two fuel stations' pump bays: one near the centre, one in the far south-west.</summary>
    public static readonly CityPlace[] FuelStations =
    [
        BayOnRoadAlongX("SPBU Sukamaju", -100f, 50f, eastbound: false),
        BayOnRoadAlongZ("SPBU Cempaka Putih", -500f, -650f, northbound: true),
    ];

    /// <summary>
    /// The sixty job places, two per job (origin, destination) in job order: Job1's origin is
    /// [0], its destination [1], and so on. Each job has places of its own, spread over the whole
    /// city, and routes lengthen with the tier: about 0.6 to 1 km along the streets for tier 1,
    /// corner to corner (2.6 km and more) for tier 5.
    /// </summary>
    public static readonly CityPlace[] JobPlaces =
    [
        // Job 1, tier 1: Karung Beras
        BayOnRoadAlongX("Gudang Beras Sentosa", 100f, 150f, eastbound: true),
        // The first job a new driver is offered: one easy turn from the rice store, a short drive.
        BayOnRoadAlongZ("Warung Makan Bu Siti", 600f, 150f, northbound: true),
        // Job 2, tier 1: Galon Air Mineral
        BayOnRoadAlongZ("Depot Air Isi Ulang Tirta", -100f, -150f, northbound: false),
        BayOnRoadAlongX("Kantor Kelurahan Sukamaju", -100f, -750f, eastbound: false),
        // Job 3, tier 2: Kardus Mi Instan
        BayOnRoadAlongX("Toko Grosir Makmur", -200f, 250f, eastbound: true),
        BayOnRoadAlongZ("Minimarket Sinar Harapan", -700f, 150f, northbound: true),
        // Job 4, tier 2: Sayur Mayur
        BayOnRoadAlongZ("Pasar Induk Kramat Jaya", -300f, 350f, northbound: true),
        BayOnRoadAlongX("Rumah Makan Padang Sederhana", -700f, -450f, eastbound: false),
        // Job 5, tier 3: Peti Telur Ayam
        BayOnRoadAlongX("Peternakan Ayam Pak Darto", 500f, -450f, eastbound: false),
        BayOnRoadAlongZ("Toko Roti Mentari", 100f, -750f, northbound: true),
        // Job 6, tier 3: Tabung Gas Elpiji
        BayOnRoadAlongZ("Agen Gas Elpiji Barokah", 600f, -450f, northbound: true),
        BayOnRoadAlongZ("Perumahan Griya Asri", -300f, 650f, northbound: true),
        // Job 7, tier 4: Sak Semen
        BayOnRoadAlongX("Toko Bangunan Jaya Abadi", -600f, -650f, eastbound: true),
        BayOnRoadAlongZ("Proyek Ruko Cempaka", 400f, 750f, northbound: true),
        // Job 8, tier 4: Genteng Tanah Liat
        BayOnRoadAlongZ("Pabrik Genteng Karya Mulya", -700f, 650f, northbound: false),
        BayOnRoadAlongX("Perumahan Bukit Indah", -600f, 350f, eastbound: true),
        // Job 9, tier 5: Papan Kayu Jati
        BayOnRoadAlongX("Gudang Kayu Jati Jepara", 700f, -750f, eastbound: true),
        BayOnRoadAlongZ("Mebel Sumber Jaya", 700f, -650f, northbound: false),
        // Job 10, tier 5: Karung Biji Kopi
        BayOnRoadAlongX("Pelabuhan Tanjung Sari", -700f, 650f, eastbound: false),
        BayOnRoadAlongZ("Kedai Kopi Nusantara", -600f, 750f, northbound: true),
        // Job 11, tier 1: Karung Gula Pasir
        BayOnRoadAlongX("Distributor Gula Manis Jaya", 0f, 750f, eastbound: true),
        BayOnRoadAlongX("Toko Kue Bu Ani", 700f, 750f, eastbound: false),
        // Job 12, tier 1: Jeriken Minyak Goreng
        BayOnRoadAlongZ("Agen Minyak Goreng Sumber Rezeki", 400f, 350f, northbound: true),
        BayOnRoadAlongZ("Warung Sembako Pak Slamet", 200f, -450f, northbound: true),
        // Job 13, tier 1: Buah Kelapa Muda
        BayOnRoadAlongX("Pengepul Kelapa Pak Harun", -500f, -150f, eastbound: false),
        BayOnRoadAlongX("Kedai Es Kelapa Segar", 0f, -250f, eastbound: false),
        // Job 14, tier 1: Kardus Air Mineral
        BayOnRoadAlongX("Gudang Air Mineral Sejuk", -300f, -450f, eastbound: true),
        BayOnRoadAlongX("SD Negeri Harapan Bangsa", 300f, -550f, eastbound: false),
        // Job 15, tier 2: Buah Semangka
        BayOnRoadAlongX("Pasar Buah Kemuning", 300f, 650f, eastbound: false),
        BayOnRoadAlongX("Toko Buah Sari Segar", 100f, -450f, eastbound: false),
        // Job 16, tier 2: Kursi Plastik Susun
        BayOnRoadAlongZ("Grosir Perabot Plastik Lestari", 500f, -50f, northbound: true),
        BayOnRoadAlongZ("Gedung Serbaguna Melati", 100f, 750f, northbound: true),
        // Job 17, tier 2: Ember Cat Tembok
        BayOnRoadAlongX("Toko Cat Warna Abadi", 500f, 550f, eastbound: false),
        BayOnRoadAlongX("Kontraktor Renovasi Griya", 400f, -750f, eastbound: true),
        // Job 18, tier 2: Karung Bawang Merah
        BayOnRoadAlongZ("Pengepul Bawang Brebes", -100f, 250f, northbound: false),
        BayOnRoadAlongX("Pasar Tradisional Cempaka", -300f, 750f, eastbound: false),
        // Job 19, tier 3: Kasur Pegas
        BayOnRoadAlongX("Pabrik Kasur Nyenyak", 400f, 150f, eastbound: true),
        BayOnRoadAlongX("Asrama Mahasiswa Nusantara", -400f, -750f, eastbound: false),
        // Job 20, tier 3: Pipa PVC
        BayOnRoadAlongZ("Toko Pipa Sumber Air", 0f, -350f, northbound: true),
        BayOnRoadAlongZ("Proyek Saluran Air Warga", 600f, 750f, northbound: true),
        // Job 21, tier 3: Kardus Kulkas
        BayOnRoadAlongZ("Gudang Elektronik Sinar Terang", 300f, 550f, northbound: false),
        BayOnRoadAlongZ("Toko Elektronik Maju Jaya", -200f, -750f, northbound: false),
        // Job 22, tier 3: Peti Jeruk
        BayOnRoadAlongZ("Gudang Jeruk Pontianak", 400f, -350f, northbound: false),
        BayOnRoadAlongZ("Pasar Buah Induk Kemayoran", -200f, 750f, northbound: false),
        // Job 23, tier 4: Batu Bata Merah
        BayOnRoadAlongX("Pabrik Bata Merah Sejahtera", 400f, 750f, eastbound: true),
        BayOnRoadAlongZ("Proyek Perumahan Taman Sari", -600f, -450f, northbound: false),
        // Job 24, tier 4: Lemari Pakaian
        BayOnRoadAlongX("Mebel Ukir Jepara Indah", -500f, -350f, eastbound: true),
        BayOnRoadAlongZ("Rumah Keluarga Pak Hendra", 700f, 650f, northbound: true),
        // Job 25, tier 4: Dus Keramik Lantai
        BayOnRoadAlongZ("Toko Keramik Mulia", -700f, -750f, northbound: true),
        BayOnRoadAlongZ("Pembangunan Ruko Sentosa", 200f, 650f, northbound: false),
        // Job 26, tier 4: Besi Beton
        BayOnRoadAlongX("Toko Besi Baja Perkasa", -200f, 650f, eastbound: true),
        BayOnRoadAlongX("Proyek Jembatan Kali Baru", 600f, -750f, eastbound: false),
        // Job 27, tier 5: Karung Pupuk
        BayOnRoadAlongZ("Gudang Pupuk Tani Makmur", 400f, -750f, northbound: false),
        BayOnRoadAlongZ("Koperasi Tani Subur", -700f, 750f, northbound: false),
        // Job 28, tier 5: Drum Oli
        BayOnRoadAlongX("Depot Pelumas Mesin Jaya", 600f, -550f, eastbound: false),
        BayOnRoadAlongZ("Bengkel Truk Sinar Motor", 700f, -750f, northbound: false),
        // Job 29, tier 5: Ban Truk
        BayOnRoadAlongZ("Distributor Ban Roda Mas", 500f, 650f, northbound: true),
        BayOnRoadAlongX("Pool Bus Antar Kota", -700f, -750f, eastbound: false),
        // Job 30, tier 5: Gulungan Kabel
        BayOnRoadAlongX("Pabrik Kabel Listrik Nusa", 700f, -450f, eastbound: true),
        BayOnRoadAlongX("Gardu Induk Listrik Barat", -700f, 750f, eastbound: true),
    ];

    /// <summary>All places of the plan: job places, fuel stations and the spawn point.</summary>
    public static IEnumerable<CityPlace> AllPlaces() => JobPlaces.Concat(FuelStations).Append(SpawnPoint);

    /// <summary>
    /// Whether <paramref name="position"/> lies on the ground in a loading strip at mid-block, and
    /// <paramref name="rotation"/> faces the driving direction of that side of the road.
    /// </summary>
    public static bool IsLoadingBay(Vector3 position, Quaternion rotation)
    {
        if (position.Y != 0f)
            return false;
        Vector3 forward = Forward(rotation);
        Vector3 fromCentreline;
        Vector3 along;
        if (IsOnStrip(position.X, out float roadX) && IsMidBlock(position.Z))
        {
            // A road along Z.
            fromCentreline = new Vector3(position.X - roadX, 0f, 0f);
            along = Vector3.UnitZ;
        }
        else if (IsOnStrip(position.Z, out float roadZ) && IsMidBlock(position.X))
        {
            // A road along X.
            fromCentreline = new Vector3(0f, 0f, position.Z - roadZ);
            along = Vector3.UnitX;
        }
        else
        {
            return false;
        }
        // Facing along the road, with the bay's side of the road on the driver's left.
        return MathF.Abs(MathF.Abs(Vector3.Dot(forward, along)) - 1f) < 1e-4f
            && Vector3.Dot(LeftOf(forward), fromCentreline) > 0f;
    }

    // Inside a loading strip of a road of the grid: between the lane's outer edge and the road edge.
    private static bool IsOnStrip(float across, out float road)
    {
        road = MathF.Round(across / BlockPitch) * BlockPitch;
        float off = MathF.Abs(across - road);
        return road >= GridMin && road <= GridMax && off > LaneWidth && off < RoadHalfWidth;
    }

    private static bool IsMidBlock(float along)
    {
        float m = along - MathF.Floor(along / BlockPitch) * BlockPitch;
        return m == BlockPitch / 2f && along > GridMin && along < GridMax;
    }
}

/// <summary>A named place of the city plan: where a marker or truck stands and which way it faces.</summary>
public readonly record struct CityPlace(string Name, Vector3 Position, Quaternion Rotation);
