using System.Reflection;

namespace FileCodec.CodecFilter;

/// <summary>
/// The process-wide registry of codec types, and a builder of one chain: from codecs added one by
/// one, or from a chain descriptor (one codec id per byte, bits 0-7 naming the first decoding codec).
/// </summary>
public sealed class CodecFactory
{
    private const int MaxId = 255;
    private const int MaxChainLength = 127;

    private static readonly Lock s_scanLock = new();
    private static Dictionary<int, Type>? _iCodecs;

    public ICodec? Codec { get; private set; }

    /// <summary>
    /// Scans the loaded assemblies once per process. Codec types loaded afterwards stay unregistered;
    /// a scan that fails keeps what it registered so far and is not repeated.
    /// </summary>
    public static void InitCodecDic()
    {
        lock (s_scanLock)
        {
            if (Volatile.Read(ref _iCodecs) is null)
            {
                CodecSettings.Current.Log("CodecFactory.InitCodecDic start");
                var registry = new Dictionary<int, Type>();
                try
                {
                    foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
                        foreach (Type type in LoadableTypes(assembly))
                            Register(registry, type);
                }
                finally
                {
                    // Published whole so that callers on other threads never see a scan in progress.
                    Volatile.Write(ref _iCodecs, registry);
                }
            }
            CodecSettings.Current.Log($"CodecFactory.InitCodecDic end, Dictionary length {_iCodecs!.Count}");
        }
    }

    public void AddICodec(ICodec? iCodec)
    {
        if (iCodec is null) return;
        CheckId(iCodec.Id2Index);
        Console.WriteLine(" 1 编解码器类型 {0}", iCodec.GetType().Name);
        Append(iCodec);
    }

    public void AddICodec(int iCodecId)
    {
        CheckId(iCodecId);
        Dictionary<int, Type>? registry = Volatile.Read(ref _iCodecs);
        if (registry is null || registry.Count == 0)
            throw new Exception("无可用的编解码器");
        if (!registry.TryGetValue(iCodecId, out Type? type))
            throw new Exception(string.Format("编解码器不存在 id {0}", iCodecId));
        if (Activator.CreateInstance(type) is not ICodec codec)
            throw new Exception(string.Format("编解码器初始化失败  ----> id {0} type is {1}", iCodecId, type));
        Append(codec);
    }

    /// <summary>The descriptor of this chain: the head's id in the highest used byte.</summary>
    public ulong BuildHandler()
    {
        ulong result = 0;
        int i = 0;
        for (ICodec? codec = Codec; codec is not null; codec = codec.Next)
        {
            int id = codec.Id;
            if (i == MaxChainLength)
                throw new Exception("Codec 不宜过长 最长建议是 127，ulong 大小限定 ");
            result = unchecked(result * 256 + (ulong)id);
            i++;
        }
        return result;
    }

    /// <summary>Builds the decoding chain of <paramref name="q"/>: the codec of bits 0-7 runs first.</summary>
    public void InitByEigenvalues(ulong q) => ConvertEigenvaluesQueue(RecoveryEigenvalues(q));

    /// <summary>Builds the encoding chain of <paramref name="q"/>: the codec of the highest used byte runs first.</summary>
    public void ReverseEigenvalue(ulong q)
    {
        List<ICodec> sequence = RecoveryEigenvalues(q);
        sequence.Reverse();
        ConvertEigenvaluesQueue(sequence);
    }

    private List<ICodec> RecoveryEigenvalues(ulong q)
    {
        Dictionary<int, Type>? registry = Volatile.Read(ref _iCodecs);
        if (registry is null || registry.Count == 0)
            throw new InvalidOperationException("无可用的解码器");

        var sequence = new List<ICodec>(8);
        while (q != 0)
        {
            int key = (int)(q & 0xFF);
            if (!registry.TryGetValue(key, out Type? type)) break;
            Console.WriteLine(" 2 编解码器类型 {0}", type);
            if (Activator.CreateInstance(type) is not ICodec codec)
                throw new InvalidOperationException(string.Format("编解码器初始化失败  ----> id {0} type is {1}", key, type));
            sequence.Add(codec);
            q >>= 8;
        }
        if (q != 0)
            throw new ArgumentException(string.Format("编解码器特征值异常 id : {0} 编解码器不存在", q & 0xFF));
        return sequence;
    }

    private void ConvertEigenvaluesQueue(List<ICodec> sequence)
    {
        foreach (ICodec codec in sequence)
            Append(codec);
    }

    private void Append(ICodec codec)
    {
        if (Codec is null)
            Codec = codec;
        else
            Codec.AddNext(codec);
    }

    private static void Register(Dictionary<int, Type> registry, Type type)
    {
        if (!typeof(ICodec).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
            return;
        var instance = (ICodec)Activator.CreateInstance(type)!;
        CheckId(instance.Id2Index);
        if (!registry.TryAdd(instance.Id2Index, type))
            throw new Exception(string.Format("duplicate codec type is {0} id is {1}", type.FullName, (CodecEnum)instance.Id));
    }

    private static void CheckId(int id)
    {
        if (id > MaxId)
            throw new Exception("不支持注解id大于255");
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
