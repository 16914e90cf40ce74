using TofiAR.Platform;

namespace TofiAR.Tools.CharGen;

/// <summary>
/// The praying model's controller. Every movement has a still state that holds its pose (and
/// breathes). A movement's parameter starts the motion that leaves that movement for the next
/// one ("Shalat_Tofi_RUKU" rises from the bow to i'tidal), except the movements that begin the
/// prayer (standing upright, the opening takbir), the cover and the summary, which play
/// themselves.
///
/// The pages reset the model and then set their parameter at once or a second later. Set at once,
/// while the model is still rising out of the page ("Awal"), the motion starts in the pose of the
/// movement it leaves; set after the model stands, it starts from standing. A second
/// "Shalat_Tofi_ALFATIHAH" while still in the reading (the page that freezes the model during the
/// recitation sets it again) keeps the reading instead of bowing, and "Shalat_Tofi_TASYAHUD_AKHIR"
/// during the last sitting lifts the finger instead of giving the salam.
/// </summary>
public static class Shalat
{
    public const string Name = "tofi_shalat";

    public const string Cover = "Shalat_Tofi_COVER";
    public const string BerdiriTegakParameter = "Shalat_Tofi_BERDIRITEGAK";
    public const string TakbirParameter = "Shalat_Tofi_TAKBIR";
    public const string AlFatihah = "Shalat_Tofi_ALFATIHAH";
    public const string RukuParameter = "Shalat_Tofi_RUKU";
    public const string ItidalParameter = "Shalat_Tofi_ITIDAL";
    public const string SujudParameter = "Shalat_Tofi_SUJUD";
    public const string DudukParameter = "Shalat_Tofi_DUDUK_2_SUJUD";
    public const string TasyahudAwalParameter = "Shalat_Tofi_TASYAHUD_AWAL";
    public const string TasyahudAkhirParameter = "Shalat_Tofi_TASYAHUD_AKHIR";
    public const string SalamParameter = "Shalat_Tofi_SALAM";
    public const string Tartib = "Shalat_Tofi_TARTIB";

    // Which way the body turns on its mat (degrees about the vertical, mat and body together),
    // as the book draws the movements: standing and sitting turned towards the viewer, so the
    // raised palms, the folded hands and the face show; the bow and the prostration side-on, so
    // the level back and the forehead on the ground show. The scene sets the side-on direction.
    private const float Front = 62;
    private const float Side = 0;
    private const float Seated = 40;

    private static Pose Facing(Pose pose, float yaw) => pose.Turn("Root", y: yaw);

    private static readonly Pose Stand = Facing(Poses.Stand, Front);
    private static readonly Pose WaveUp = Facing(Poses.WaveUp, Front);
    private static readonly Pose HandsOnChest = Facing(Poses.HandsOnChest, Front);
    private static readonly Pose BerdiriTegak = Facing(Poses.BerdiriTegak, Front);
    private static readonly Pose Takbir = Facing(Poses.Takbir, Front);
    private static readonly Pose Qiyam = Facing(Poses.Qiyam, Front);
    private static readonly Pose Itidal = Facing(Poses.Itidal, Front);
    private static readonly Pose Ruku = Facing(Poses.Ruku, Side);
    private static readonly Pose Turun = Facing(Poses.Turun, Side);
    private static readonly Pose Berlutut = Facing(Poses.Berlutut, Side);
    private static readonly Pose Sujud = Facing(Poses.Sujud, Side);
    private static readonly Pose Duduk = Facing(Poses.Duduk, Seated);
    private static readonly Pose TasyahudAwal = Facing(Poses.TasyahudAwal, Seated);
    private static readonly Pose TasyahudAkhir = Facing(Poses.TasyahudAkhir, Seated);
    private static readonly Pose SalamKanan = Facing(Poses.SalamKanan, Seated);
    private static readonly Pose SalamKiri = Facing(Poses.SalamKiri, Seated);
    private static readonly Pose Doa = Facing(Poses.Doa, Seated);
    private static readonly Pose Selesai = Facing(Poses.Selesai, Seated);

    public static readonly string[] Parameters =
    [
        Cover, BerdiriTegakParameter, TakbirParameter, AlFatihah, RukuParameter, ItidalParameter, SujudParameter,
        DudukParameter, TasyahudAwalParameter, TasyahudAkhirParameter, SalamParameter, Tartib,
    ];

    /// <summary>The still states and the pose each holds.</summary>
    public static readonly IReadOnlyList<(string State, Pose Pose)> Holds =
    [
        ("Berdiri", Stand), ("BerdiriTegak", BerdiriTegak), ("Takbir", Takbir), ("Qiyam", Qiyam), ("Ruku", Ruku), ("Itidal", Itidal),
        ("Sujud", Sujud), ("Duduk", Duduk), ("TasyahudAwal", TasyahudAwal), ("TasyahudAkhir", TasyahudAkhir),
        ("Salam", SalamKiri), ("Doa", Doa), ("Selesai", Selesai),
    ];

    private static readonly string[] Standing = ["Berdiri", "BerdiriTegak", "Itidal"];

    public static ControllerDefinition Controller()
    {
        var c = new ControllerMaker(Name, Parameters)
            // The little hop lifts the body, not the root, which carries the mat.
            .State("Awal", new Motion("shalat_awal").At(0, Stand).At(0.25f, Stand.Move("Hips", dy: 0.03f)).At(0.5f, Stand));
        foreach (var (state, pose) in Holds)
        {
            var motion = new Motion("shalat_" + state.ToLowerInvariant(), loop: true).At(0, pose).At(1.8f, Characters.Breath(pose)).At(3.6f, pose);
            // Back in the reading after the recitation: the repeated parameter is spent here.
            c = state == "Qiyam" ? c.State(state, motion, AlFatihah) : c.State(state, motion);
        }

        var motions = new (string State, string End, Motion Motion)[]
        {
            ("Cover", "Berdiri", new Motion("shalat_cover").At(0, Stand).At(0.5f, WaveUp).At(0.75f, WaveUp.Add("Elbow_R", z: 28))
                .At(1.0f, WaveUp.Add("Elbow_R", z: -22)).At(1.25f, WaveUp.Add("Elbow_R", z: 28)).At(1.5f, WaveUp.Add("Elbow_R", z: -22))
                .At(1.9f, WaveUp).At(2.5f, HandsOnChest.Turn("Spine", x: 12).Turn("Neck", x: 10)).At(3.1f, HandsOnChest.Turn("Spine", x: 12).Turn("Neck", x: 10))
                .At(3.7f, Stand).MouthOpenBetween(0.5f, 1.7f).HappyEyesBetween(2.4f, 3.3f)),
            ("Berdiri_ke_BerdiriTegak", "BerdiriTegak", new Motion("shalat_berdiri_ke_berdiritegak").At(0, Stand).At(0.9f, BerdiriTegak)),
            ("Takbir_ke_Qiyam", "Qiyam", new Motion("shalat_takbir_ke_qiyam").At(0, Takbir).At(0.8f, Qiyam)),
            ("BerdiriTegak_ke_Takbir", "Takbir", new Motion("shalat_berdiritegak_ke_takbir").At(0, BerdiriTegak).At(0.8f, Takbir)),
            ("Qiyam_ke_Ruku", "Ruku", new Motion("shalat_qiyam_ke_ruku").At(0, Qiyam).At(1.6f, Qiyam).At(2.2f, Takbir).At(3.1f, Ruku)),
            ("Berdiri_ke_Ruku", "Ruku", new Motion("shalat_berdiri_ke_ruku").At(0, BerdiriTegak).At(0.7f, Takbir).At(1.6f, Ruku)),
            ("Ruku_ke_Itidal", "Itidal", new Motion("shalat_ruku_ke_itidal").At(0, Ruku).At(1.0f, Ruku).At(1.9f, Takbir).At(2.7f, Itidal)),
            ("Itidal_ke_Sujud", "Sujud", new Motion("shalat_itidal_ke_sujud").At(0, Itidal).At(0.7f, Turun).At(1.3f, Berlutut).At(2.1f, Sujud)),
            ("Sujud_ke_Duduk", "Duduk", new Motion("shalat_sujud_ke_duduk").At(0, Sujud).At(1.0f, Sujud).At(1.7f, Berlutut).At(2.4f, Duduk)),
            ("Berdiri_ke_Duduk", "Duduk", new Motion("shalat_berdiri_ke_duduk").At(0, BerdiriTegak).At(0.7f, Turun).At(1.3f, Berlutut)
                .At(2.1f, Sujud).At(3.1f, Sujud).At(3.8f, Berlutut).At(4.5f, Duduk)),
            ("Duduk_ke_TasyahudAwal", "TasyahudAwal", new Motion("shalat_duduk_ke_tasyahudawal").At(0, Duduk).At(1.0f, Duduk).At(1.6f, Berlutut)
                .At(2.3f, Sujud).At(3.3f, Sujud).At(4.0f, Berlutut).At(4.7f, Duduk).At(5.3f, TasyahudAwal)),
            ("TasyahudAwal_ke_TasyahudAkhir", "TasyahudAkhir", new Motion("shalat_tasyahudawal_ke_tasyahudakhir").At(0, TasyahudAwal).At(1.2f, TasyahudAwal)
                .At(2.2f, TasyahudAkhir)),
            ("TasyahudAkhir_Isyarat", "TasyahudAkhir", new Motion("shalat_tasyahudakhir_isyarat").At(0, TasyahudAkhir)
                .At(0.4f, TasyahudAkhir.Add("Hand_R", x: -25).Add("Finger_R", x: -15)).At(1.2f, TasyahudAkhir.Add("Hand_R", x: -25).Add("Finger_R", x: -15))
                .At(1.6f, TasyahudAkhir)),
            ("TasyahudAkhir_ke_Salam", "Salam", new Motion("shalat_tasyahudakhir_ke_salam").At(0, TasyahudAkhir).At(0.8f, TasyahudAkhir)
                .At(1.6f, SalamKanan).At(2.8f, SalamKanan).At(4.0f, SalamKiri).At(5.0f, SalamKiri)),
            ("Salam_ke_Doa", "Doa", new Motion("shalat_salam_ke_doa").At(0, SalamKiri).At(0.8f, SalamKiri).At(1.5f, Selesai).At(2.5f, Doa)),
            ("Tartib", "Selesai", TartibMotion()),
        };
        foreach (var (state, _, motion) in motions)
        {
            c.State(state, motion, Parameters);
        }

        // The parameter at once, in the rising model: start in the movement being left.
        c.When("Awal", "Cover", Cover)
            .When("Awal", "Berdiri_ke_BerdiriTegak", BerdiriTegakParameter)
            .When("Awal", "BerdiriTegak_ke_Takbir", TakbirParameter)
            .When("Awal", "Qiyam_ke_Ruku", AlFatihah)
            .When("Awal", "Ruku_ke_Itidal", RukuParameter)
            .When("Awal", "Itidal_ke_Sujud", ItidalParameter)
            .When("Awal", "Sujud_ke_Duduk", SujudParameter)
            .When("Awal", "Duduk_ke_TasyahudAwal", DudukParameter)
            .When("Awal", "TasyahudAwal_ke_TasyahudAkhir", TasyahudAwalParameter)
            .When("Awal", "TasyahudAkhir_ke_Salam", TasyahudAkhirParameter)
            .When("Awal", "Salam_ke_Doa", SalamParameter)
            .When("Awal", "Tartib", Tartib)
            // The reading page sets its parameter again after the recitation: stay in the reading.
            .When("Qiyam_ke_Ruku", "Qiyam", AlFatihah);

        // From standing: the movements that can follow a standing model.
        foreach (var from in Standing)
        {
            c.When(from, "Cover", Cover)
                .When(from, "Berdiri_ke_BerdiriTegak", BerdiriTegakParameter)
                .When(from, "BerdiriTegak_ke_Takbir", TakbirParameter)
                .When(from, "Berdiri_ke_Ruku", AlFatihah)
                .When(from, "Itidal_ke_Sujud", ItidalParameter)
                .When(from, "Berdiri_ke_Duduk", SujudParameter)
                .When(from, "Tartib", Tartib);
        }

        // From a held movement, its own parameter leaves it for the next.
        c.When("Qiyam", "Qiyam_ke_Ruku", AlFatihah)
            .When("Takbir", "Takbir_ke_Qiyam", AlFatihah)
            .When("Ruku", "Ruku_ke_Itidal", RukuParameter)
            .When("Sujud", "Sujud_ke_Duduk", SujudParameter)
            .When("Duduk", "Duduk_ke_TasyahudAwal", DudukParameter)
            .When("TasyahudAwal", "TasyahudAwal_ke_TasyahudAkhir", TasyahudAwalParameter)
            .When("TasyahudAkhir", "TasyahudAkhir_Isyarat", TasyahudAkhirParameter)
            .When("Salam", "Salam_ke_Doa", SalamParameter)
            .AtEnd("Awal", "Berdiri");
        foreach (var (state, end, _) in motions)
        {
            c.AtEnd(state, end);
        }

        return c.Default("Awal").Build();
    }

    /// <summary>The whole prayer in its order, once, ending seated after the salam.</summary>
    public static Motion TartibMotion() =>
        new Motion("shalat_tartib")
            .At(0, Stand).At(0.8f, BerdiriTegak).At(1.6f, Takbir).At(2.3f, Takbir).At(3.1f, Qiyam).At(4.6f, Qiyam)
            .At(5.2f, Takbir).At(6.1f, Ruku).At(7.3f, Ruku).At(8.1f, Takbir).At(8.8f, Itidal).At(9.5f, Itidal)
            .At(10.2f, Turun).At(10.8f, Berlutut).At(11.6f, Sujud).At(12.6f, Sujud).At(13.3f, Berlutut).At(14.0f, Duduk).At(15.0f, Duduk)
            .At(15.7f, Berlutut).At(16.4f, Sujud).At(17.4f, Sujud).At(18.1f, Berlutut).At(18.8f, Duduk).At(19.6f, TasyahudAkhir).At(21.6f, TasyahudAkhir)
            .At(22.4f, SalamKanan).At(23.4f, SalamKanan).At(24.6f, SalamKiri).At(25.6f, SalamKiri).At(26.4f, Selesai);
}
