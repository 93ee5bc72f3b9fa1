/*
 * Turns a finished game's record into a compact byte file and back. Write packs the fields into an
 * uncompressed body, deflates it and wraps it in a header and checksum. Read goes the other way,
 * checking size, magic, version and checksum before it unpacks, and only then hands the body to
 * ReadBody. The body has no field names or tags, so Write and ReadBody must handle the same fields
 * in the same order and encoding. Refusals travel as ReplayRefusedException, which TryRead turns
 * into a plain reason for callers such as the replay folder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quadfall.Replays;

/// <summary>A replay that cannot be used, with the reason in words a player can read.</summary>
public sealed class ReplayRefusedException : Exception
{
    /// <summary>
    /// The reason becomes the exception's Message, which TryRead returns and the replay list can
    /// show beside a refused file.
    /// </summary>
    public ReplayRefusedException(string reason) : base(reason) { }
}

/// <summary>
/// The replay file (docs/replays.md): "QFRP", the format version, the length of the body, the body
/// compressed with deflate, and a CRC-32 of everything before it. The body is a run of unsigned
/// LEB128 numbers (signed ones zig-zagged), texts as a length and UTF-8. Reading checks every bound
/// before it allocates or loops, so a damaged, cut or crafted file is refused with a reason, never
/// read half-way, and never costs more than its limits.
/// </summary>
public static class ReplayFormat
{
    /// <summary>
    /// Stored as a single byte after the magic, and Read accepts this exact value only, so raising
    /// it makes files already saved unreadable.
    /// </summary>
    public const int Version = 1;
    public static ReadOnlySpan<byte> Magic => "QFRP"u8;

    public const int MaxFileBytes = 1 << 20;
    /// <summary>
    /// Deflate can shrink repetitive data a thousandfold, so a file within MaxFileBytes could still
    /// unpack to something huge. This caps the buffer at 4,194,304 bytes.
    /// </summary>
    public const int MaxBodyBytes = 4 << 20;
    /// <summary>Two hours at 60 frames a second: longer than any game is played.</summary>
    public const int MaxFrames = 2 * 60 * 60 * 60;
    public const int MaxEvents = 1_000_000;
    public const int MaxPrefs = 256;
    /// <summary>
    /// The body counts text in bytes, so ReadBody allows four bytes for each of these characters:
    /// 256 bytes for a key.
    /// </summary>
    public const int MaxKeyChars = 64;
    public const int MaxTextBytes = 64 * 1024;
    /// <summary>
    /// Bounds both the vars and the controls array, each counted separately.
    /// </summary>
    public const int MaxVars = 64;
    public const int MaxScreen = 16384;
    /// <summary>The longest room message a battle replay carries (a card, a landed piece).</summary>
    public const int MaxMessageBytes = MaxTextBytes;
    /// <summary>
    /// Passed to the reader as a limit in bytes; a name added to BattleOperations must fit in it.
    /// </summary>
    public const int MaxOperationChars = 32;

    /// <summary>What a battle hears from its room, the only operations a replay may play on it.</summary>
    public static readonly string[] BattleOperations =
    {
        "sendMyData", "setUser", "receiveParkBlock", "opponentQuit", "gameWin", "receiveReplay",
        "receiveAttack", "receiveBoom", "peerLeft", "connectionLost", "messageRefused", "roomJoined",
    };

    /// <summary>
    /// An exact, case-sensitive match; a null or unlisted name gives false.
    /// </summary>
    public static bool BattleHears(string operation) => Array.IndexOf(BattleOperations, operation) >= 0;

    /// <summary>
    /// The order of the calls below is the file format. A field added, removed or moved here needs
    /// the same change in ReadBody and a new Version, or saved files would be read askew.
    /// </summary>
    public static byte[] Write(Replay r)
    {
        var body = new BodyWriter();
        body.U(r.rules);
        body.U((int)r.mode);
        body.U(r.stage);
        // The seed can be negative, so it goes zig-zagged instead of through U.
        body.S(r.seed);
        body.U(r.dev ? 1 : 0);
        // The exact bits are stored, not a rounded decimal, so playback steps by the very same
        // frame length.
        body.Bits(r.tick);
        body.U(r.screenWidth);
        body.U(r.screenHeight);
        // A negative time would turn into an enormous unsigned number, so it is written as 0.
        body.U64((ulong)Math.Max(0, r.startedUnixMs));
        body.U(r.prefs.Count);
        foreach (var p in r.prefs)
        {
            body.Text(p.key);
            body.U(p.isText ? 1 : 0);
            if (p.isText) body.Text(p.text); else body.S(p.number);
        }
        body.U(r.vars.Length);
        foreach (var v in r.vars) body.S(v);
        body.U(r.controls.Length);
        foreach (var v in r.controls) body.S(v);
        body.U(r.heldAtStart.Count);
        foreach (var k in r.heldAtStart) body.U(k);
        body.Bits(r.pointerX);
        body.Bits(r.pointerY);
        // Two flags share one number: 1 for the pointer held, 2 for an advert showing, 3 for both,
        // which is the largest value the reader takes.
        body.U((r.pointerHeld ? 1 : 0) | (r.advertAtStart ? 2 : 0));
        body.U(r.frames);
        body.S(r.score);
        body.U(r.pieces);
        body.U((int)r.result);
        body.U64(r.check);
        // The reader decides from the mode whether these two fields follow, which works because
        // the mode was written near the start.
        if (r.mode == ReplayMode.Battle)
        {
            body.Text(r.guest);
            body.U64(r.opponentCheck);
        }
        body.U(r.events.Count);
        int last = 0;
        foreach (var e in r.events)
        {
            // Frames are stored as the distance from the event before, so most stay small: frames
            // 10, 10 and 25 become 10, 0 and 15. The list must be in frame order, since a step
            // backwards would wrap to a number the reader refuses.
            body.U(e.frame - last);
            last = e.frame;
            body.U((int)e.kind);
            // The kind alone tells the reader which values follow, so each case here must match
            // its counterpart in ReadBody. A new kind needs a case in both.
            switch (e.kind)
            {
                case ReplayEventKind.KeyDown:
                case ReplayEventKind.KeyUp:
                case ReplayEventKind.Advert:
                case ReplayEventKind.Call:
                    body.U(e.a);
                    break;
                case ReplayEventKind.Pointer:
                    body.S(e.a); body.S(e.b); body.U(e.c);
                    break;
                case ReplayEventKind.Scroll:
                    body.S(e.a);
                    break;
                case ReplayEventKind.Screen:
                    body.U(e.a); body.U(e.b);
                    break;
                case ReplayEventKind.Heard:
                    body.Text(e.text);
                    body.U(e.a);
                    // The argument text is present only when a is 1; the other values say
                    // everything by themselves.
                    if (e.a == 1) body.Text(e.arg);
                    break;
            }
        }
        var raw = body.ToArray();

        using var ms = new MemoryStream();
        ms.Write(Magic);
        ms.WriteByte(Version);
        // This is the length before compression, which lets the reader check it against the limit
        // and allocate the buffer once.
        WriteU(ms, raw.Length);
        // The deflate stream must be closed before the checksum is taken, because closing it
        // writes out its last block. leaveOpen keeps the memory stream usable for the checksum
        // that follows.
        using (var z = new DeflateStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        // GetBuffer exposes the whole backing array, which can be longer than what was written, so
        // it is cut to Length.
        var crc = ReplayCrc.Of(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(tail, crc);
        ms.Write(tail);
        return ms.ToArray();
    }

    /// <summary>Reads a replay, or throws <see cref="ReplayRefusedException"/> saying why not.</summary>
    public static Replay Read(ReadOnlySpan<byte> file)
    {
        if (file.Length > MaxFileBytes) throw Refuse($"the replay is too large ({file.Length} bytes; at most {MaxFileBytes})");
        // The smallest possible file is 10 bytes: 4 of magic, 1 of version, at least 1 of length
        // and 4 of checksum. Passing this makes the fixed positions read below valid.
        if (file.Length < Magic.Length + 1 + 1 + 4 || !file.StartsWith(Magic)) throw Refuse("this is not a replay file");
        // Checked before the checksum, so a file in another format version is refused for its
        // version and not called damaged.
        if (file[4] != Version) throw Refuse($"the replay's format version {file[4]} is not one this game reads (it reads {Version})");
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(file[^4..]);
        if (ReplayCrc.Of(file[..^4]) != stored) throw Refuse("the replay is damaged (its checksum does not match)");
        int at = 5;
        // The slice leaves out the checksum, so the length can't be read out of its bytes.
        // Afterwards at points to the first compressed byte.
        int bodyLength = ReadU(file[..^4], ref at);
        if (bodyLength > MaxBodyBytes) throw Refuse("the replay is too large once unpacked");
        var raw = new byte[bodyLength];
        try
        {
            using var z = new DeflateStream(new MemoryStream(file[at..^4].ToArray()), CompressionMode.Decompress);
            int got = 0;
            while (got < raw.Length)
            {
                // A single Read may return fewer bytes than asked for, so the loop goes on until
                // the buffer is full or the stream ends.
                int n = z.Read(raw, got, raw.Length - got);
                if (n == 0) break;
                got += n;
            }
            // The extra ReadByte catches a body longer than stated, the count one shorter. This
            // refusal passes the catch below, which takes only InvalidDataException.
            if (got != raw.Length || z.ReadByte() != -1) throw Refuse("the replay is damaged (its body has the wrong length)");
        }
        catch (InvalidDataException) { throw Refuse("the replay is damaged (its body does not unpack)"); }
        return ReadBody(raw);
    }

    /// <summary>Like <see cref="Read"/>, with the reason as a text instead of an exception.</summary>
    public static bool TryRead(ReadOnlySpan<byte> file, out Replay replay, out string reason)
    {
        // Only refusals become false; an exception of another type goes on to the caller.
        try
        {
            replay = Read(file);
            reason = null;
            return true;
        }
        catch (ReplayRefusedException e)
        {
            replay = null;
            reason = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads the unpacked body in the order Write laid it down, checking each count before the loop
    /// that relies on it.
    /// </summary>
    private static Replay ReadBody(byte[] raw)
    {
        var b = new BodyReader(raw);
        var r = new Replay();
        r.rules = b.U(int.MaxValue);
        if (r.rules != Replay.CurrentRules)
            throw Refuse($"the replay was recorded with another version of the game's rules ({r.rules}; this game plays {Replay.CurrentRules})");
        // Read with a wider limit than the known modes, so that 5 gets the message about an
        // unknown mode and not the general one about range.
        int mode = b.U(255);
        if (mode < 1 || mode > 4) throw Refuse($"the replay's mode {mode} is unknown");
        r.mode = (ReplayMode)mode;
        r.stage = b.U(100_000);
        r.seed = b.S();
        r.dev = b.U(1) == 1;
        r.tick = b.Float();
        // Written as a negation so that NaN is refused too, as its comparisons are false. The
        // range allows from 10 to 240 frames a second.
        if (!(r.tick >= 1f / 240f && r.tick <= 0.1f)) throw Refuse("the replay's frame length is out of range");
        r.screenWidth = b.U(MaxScreen);
        r.screenHeight = b.U(MaxScreen);
        if (r.screenWidth < 16 || r.screenHeight < 16) throw Refuse("the replay's screen size is out of range");
        // Capped so that the cast to a signed number can't come out negative.
        r.startedUnixMs = (long)Math.Min(b.U64(), (ulong)long.MaxValue);
        int prefs = b.U(MaxPrefs);
        for (int i = 0; i < prefs; i++)
        {
            var key = b.Text(MaxKeyChars * 4);
            bool isText = b.U(1) == 1;
            r.prefs.Add(isText ? new ReplayPref(key, true, 0, b.Text(MaxTextBytes)) : new ReplayPref(key, false, b.S(), null));
        }
        int vars = b.U(MaxVars);
        r.vars = new int[vars];
        for (int i = 0; i < vars; i++) r.vars[i] = b.S();
        int controls = b.U(MaxVars);
        r.controls = new int[controls];
        for (int i = 0; i < controls; i++) r.controls[i] = b.S();
        int held = b.U(64);
        for (int i = 0; i < held; i++) r.heldAtStart.Add(b.U(1023));
        r.pointerX = b.Float();
        r.pointerY = b.Float();
        int flags = b.U(3);
        r.pointerHeld = (flags & 1) != 0;
        r.advertAtStart = (flags & 2) != 0;
        r.frames = b.U(MaxFrames);
        r.score = b.S();
        r.pieces = b.U(MaxFrames);
        int result = b.U(5);
        r.result = (ReplayResult)result;
        r.check = b.U64();
        if (r.mode == ReplayMode.Battle)
        {
            r.guest = b.Text(MaxMessageBytes);
            r.opponentCheck = b.U64();
        }
        int events = b.U(MaxEvents);
        // Each event takes at least two bytes: a count beyond that is a lie, refused before the loop.
        if (events > b.Left / 2) throw Refuse("the replay is cut short (fewer events than it says)");
        int frame = 0;
        for (int i = 0; i < events; i++)
        {
            // The sum can't overflow: frame was at most MaxFrames after the last check, and one
            // step adds at most MaxFrames again.
            frame += b.U(MaxFrames);
            if (frame > r.frames) throw Refuse("the replay has an input after its last frame");
            // Any byte value is let through here, so an unknown kind reaches the default case and
            // its own message.
            var kind = (ReplayEventKind)b.U(255);
            var e = new ReplayEvent(frame, kind);
            switch (kind)
            {
                case ReplayEventKind.KeyDown:
                case ReplayEventKind.KeyUp:
                    e.a = b.U(1023);
                    break;
                case ReplayEventKind.Advert:
                    e.a = b.U(1);
                    break;
                case ReplayEventKind.Call:
                    // An index into ReplayCalls.All. Saved files hold the number only, so
                    // reordering that table would change what they mean.
                    e.a = b.U(ReplayCalls.All.Length - 1);
                    break;
                case ReplayEventKind.Pointer:
                    e.a = b.S(); e.b = b.S(); e.c = b.U(1);
                    // The two integers are the bits of floats, and some patterns stand for
                    // infinity or NaN, which are no position on a screen.
                    if (!float.IsFinite(BitConverter.Int32BitsToSingle(e.a)) || !float.IsFinite(BitConverter.Int32BitsToSingle(e.b)))
                        throw Refuse("the replay has a pointer position that is not a number");
                    break;
                case ReplayEventKind.Scroll:
                    e.a = b.S();
                    if (!float.IsFinite(BitConverter.Int32BitsToSingle(e.a))) throw Refuse("the replay has a wheel turn that is not a number");
                    break;
                case ReplayEventKind.Screen:
                    e.a = b.U(MaxScreen); e.b = b.U(MaxScreen);
                    if (e.a < 16 || e.b < 16) throw Refuse("the replay's screen size is out of range");
                    break;
                case ReplayEventKind.Heard:
                    if (r.mode != ReplayMode.Battle) throw Refuse("the replay has a room message outside a battle");
                    e.text = b.Text(MaxOperationChars);
                    // The name is checked against the list here, so no replay that was read
                    // successfully carries an operation outside it.
                    if (!BattleHears(e.text)) throw Refuse("the replay has a room message of an unknown kind");
                    e.a = b.U(3);
                    if (e.a == 1) e.arg = b.Text(MaxMessageBytes);
                    break;
                default:
                    throw Refuse($"the replay has an input of an unknown kind ({(int)kind})");
            }
            r.events.Add(e);
        }
        // Leftover bytes mean the fields were not read as they were written, so the whole replay
        // is refused.
        if (b.Left != 0) throw Refuse("the replay has bytes after its end");
        return r;
    }

    private static ReplayRefusedException Refuse(string why) => new(why);

    /// <summary>
    /// Writes seven bits a byte, lowest first, with the top bit set while more follow: 300 becomes
    /// AC 02 in hex. Used for the body length, which stands outside the body.
    /// </summary>
    private static void WriteU(MemoryStream s, int v)
    {
        uint u = (uint)v;
        while (u >= 0x80) { s.WriteByte((byte)(u | 0x80)); u >>= 7; }
        s.WriteByte((byte)u);
    }

    /// <summary>
    /// The counterpart of WriteU. It moves at past the number and gives up after five bytes, enough
    /// for 32 bits.
    /// </summary>
    private static int ReadU(ReadOnlySpan<byte> s, ref int at)
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (at >= s.Length) throw Refuse("the replay is cut short");
            byte x = s[at++];
            v |= (uint)(x & 0x7F) << shift;
            if ((x & 0x80) == 0)
            {
                if (v > int.MaxValue) throw Refuse("the replay has a number out of range");
                return (int)v;
            }
        }
        throw Refuse("the replay has a number out of range");
    }

    private sealed class BodyWriter
    {
        private readonly MemoryStream _s = new();
        /// <summary>
        /// The cast to uint comes first so that a negative value stays within 32 bits: -1 goes out
        /// as 4294967295, which the reader's U refuses as above its limit.
        /// </summary>
        public void U(int v) => U64((uint)v);
        public void U64(ulong u)
        {
            while (u >= 0x80) { _s.WriteByte((byte)(u | 0x80)); u >>= 7; }
            _s.WriteByte((byte)u);
        }
        /// <summary>
        /// Zig-zag puts the sign in the lowest bit, so numbers near zero stay short on both sides:
        /// 0, -1, 1, -2 become 0, 1, 2, 3.
        /// </summary>
        public void S(int v) => U64((uint)((v << 1) ^ (v >> 31)));
        public void Bits(float f) => S(BitConverter.SingleToInt32Bits(f));
        /// <summary>
        /// The length counts UTF-8 bytes, not characters. A null text is written as an empty one
        /// and reads back as "".
        /// </summary>
        public void Text(string t)
        {
            var bytes = Encoding.UTF8.GetBytes(t ?? "");
            U(bytes.Length);
            _s.Write(bytes);
        }
        public byte[] ToArray() => _s.ToArray();
    }

    /// <summary>
    /// Walks the body once from front to back. Each read moves the position on, so the calls must
    /// come in the order of the fields.
    /// </summary>
    private sealed class BodyReader
    {
        private readonly byte[] _b;
        private int _at;
        public BodyReader(byte[] b) => _b = b;
        public int Left => _b.Length - _at;

        public ulong U64()
        {
            ulong v = 0;
            for (int shift = 0; shift < 70; shift += 7)
            {
                if (_at >= _b.Length) throw Refuse("the replay is cut short");
                byte x = _b[_at++];
                // Nine bytes carry 63 bits, so the tenth has room for one more; anything above 1
                // there would overflow and is refused.
                if (shift == 63 && x > 1) break;
                v |= (ulong)(x & 0x7F) << shift;
                if ((x & 0x80) == 0) return v;
            }
            throw Refuse("the replay has a number out of range");
        }

        /// <summary>
        /// The comparison is made on the full 64 bits before narrowing, so a huge value can't wrap
        /// into range. max must not be negative.
        /// </summary>
        public int U(int max)
        {
            ulong v = U64();
            if (v > (ulong)max) throw Refuse($"the replay has a number out of range ({v}; at most {max})");
            return (int)v;
        }

        public int S()
        {
            ulong v = U64();
            if (v > uint.MaxValue) throw Refuse("the replay has a number out of range");
            uint u = (uint)v;
            // Undoes the zig-zag of BodyWriter.S: for 3, the half is 1 and the low bit gives -1,
            // and 1 ^ -1 is -2.
            return (int)(u >> 1) ^ -(int)(u & 1);
        }

        public float Float() => BitConverter.Int32BitsToSingle(S());

        public string Text(int maxBytes)
        {
            int n = U(maxBytes);
            // Checked before decoding, so a false length can't reach past the end of the body.
            if (n > Left) throw Refuse("the replay is cut short");
            try
            {
                // The second argument makes the decoder throw on malformed bytes instead of
                // putting in replacement characters; that exception is an ArgumentException,
                // caught below.
                var t = new UTF8Encoding(false, true).GetString(_b, _at, n);
                _at += n;
                return t;
            }
            catch (ArgumentException) { throw Refuse("the replay has a text that is not UTF-8"); }
        }
    }
}
