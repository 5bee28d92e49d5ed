/*
 * Exercises the simulated Java bridge, the iOS stub classes and the memory settings asset through
 * the engine's shared state. The constructor resets that state and then opens a log, and Dispose
 * closes the log before resetting again, so Java classes and the quit request do not carry over
 * between tests. Tests register Java classes or resources first and then call the code that looks
 * them up. The iOS theory takes its cases by reflection from the stub class itself.
 */
using System.Reflection;
using Corvane.Platform.IOS;
using Halden.ModuleMemory.Runtime.AOT.MemorySettings;
using Halden.Platform.Mobile;
using Halden.Tests.Support;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Java;
using PalluxEngine.Logging;
using PalluxEngine.Resources;

namespace Halden.Platform.Tests;

public sealed class MobileBridgeTests : IDisposable
{
    private readonly EngineLog _log;

    public MobileBridgeTests()
    {
        // The reset comes before the log is created, so the log starts on fresh engine state.
        Engine.Reset();
        _log = new EngineLog();
    }

    public void Dispose()
    {
        _log.Dispose();
        Engine.Reset();
    }

    [Fact]
    public void TheUtilityObjectComesFromOneGetInstanceCallAndAMissingClassIsTheBridgesError()
    {
        var sdk = new AndroidSDK();
        // Nothing is registered yet, so the lookup fails. The same sdk object must succeed after
        // the registration below, which shows that a failed lookup is not remembered.
        JavaException missing = Assert.Throws<JavaException>(() => sdk.UtilityIns);
        Assert.Equal("java.lang.ClassNotFoundException: com.trelwick.aot.AotUtility", missing.Message);

        int calls = 0;
        var utility = new JavaClass("com.trelwick.aot.AotUtility");
        utility.AddStatic("getInstance", _ =>
        {
            // Counts the factory calls: two reads of UtilityIns must leave this at 1, so the
            // second read has to come from a kept object.
            calls++;
            return utility.NewObject();
        });
        JavaBridge.Register(utility);

        JavaObject first = sdk.UtilityIns;
        Assert.Same(first, sdk.UtilityIns);
        Assert.Equal(1, calls);
        Assert.Same(utility, first.Class);
    }

    [Fact]
    public void TheSimulatedUtilityQuitsTheApplicationOnExitApp()
    {
        AotUtilitySimulation.Register();
        var sdk = new AndroidSDK();
        Assert.False(AppInfo.IsQuitRequested);
        sdk.UtilityIns.Call("ExitApp");
        Assert.True(AppInfo.IsQuitRequested);
        // The simulation has to hand out one shared object: a direct getInstance call returns the
        // same reference that the sdk holds.
        Assert.Same(sdk.UtilityIns, JavaBridge.FindClass(AotUtilitySimulation.ClassName).CallStatic<JavaObject>("getInstance"));
    }

    [Fact]
    public void BridgeFailuresSurfaceAsJavaExceptionsAndAResetForgetsTheClasses()
    {
        // The three members cover a result that depends on the arguments, a handler that throws,
        // and an instance method that reads the state given to NewObject.
        var cls = new JavaClass("com.example.Util")
            .AddStatic("answer", args => args.Length)
            .AddStatic("broken", _ => throw new InvalidOperationException("boom"))
            .AddMethod("name", (self, _) => self.State);
        JavaBridge.Register(cls);
        JavaClass found = JavaBridge.FindClass("com.example.Util");

        // A null argument still counts: "a" and null arrive as two arguments, so the handler
        // returns 2.
        Assert.Equal(2, found.CallStatic<int>("answer", "a", null));
        Assert.Equal("kept", found.NewObject("kept").Call<string>("name"));
        Assert.Null(found.NewObject().Call<string>("name"));
        Assert.Equal("java.lang.NoSuchMethodError: no static method with name='missing' in class com.example.Util",
            Assert.Throws<JavaException>(() => found.CallStatic("missing")).Message);
        // Static and instance methods are looked up separately, so the static "answer" is not
        // found on an object.
        Assert.Equal("java.lang.NoSuchMethodError: no method with name='answer' in class com.example.Util",
            Assert.Throws<JavaException>(() => found.NewObject().Call("answer")).Message);
        // The handler returns the int 0 here, and asking for it as a string is reported as a Java
        // cast error.
        Assert.StartsWith("java.lang.ClassCastException:", Assert.Throws<JavaException>(() => found.CallStatic<string>("answer")).Message);
        JavaException thrown = Assert.Throws<JavaException>(() => found.CallStatic("broken"));
        // The handler's own exception stays reachable as the inner exception of the Java one.
        Assert.IsType<InvalidOperationException>(thrown.InnerException);

        Engine.Reset();
        Assert.Throws<JavaException>(() => JavaBridge.FindClass("com.example.Util"));
    }

    /// <summary>
    /// Lists the public static methods the class itself declares, so a new operation is tested
    /// without editing a list. The theory looks each one up by name alone, which needs the names to
    /// be unique: an overload would make GetMethod throw.
    /// </summary>
    public static TheoryData<string> IosOperations() =>
        [.. typeof(CallIOSSdk).GetMethods(BindingFlags.Public | BindingFlags.Static).Select(m => m.Name)];

    [Theory]
    [MemberData(nameof(IosOperations))]
    public void IosOperationsDoNothingOnAndroidAndStringResultsAreEmpty(string name)
    {
        AppInfo.Platform = PlatformId.Android;
        MethodInfo method = typeof(CallIOSSdk).GetMethod(name)!;
        // The calls below pass "x" for each parameter, so this check must hold before they are
        // made.
        Assert.All(method.GetParameters(), p => Assert.Equal(typeof(string), p.ParameterType));
        object? result = method.Invoke(null, [.. method.GetParameters().Select(_ => (object)"x")]);
        // The second call shows that the answer and the log output repeat: GetSystemRegion has to
        // log its line twice, not just the first time.
        object? again = method.Invoke(null, [.. method.GetParameters().Select(_ => (object)"x")]);

        if (method.ReturnType == typeof(string)) Assert.Equal(("", ""), ((string)result!, (string)again!));
        else Assert.Equal(typeof(void), method.ReturnType);
        (string, LogType)[] expected = name == nameof(CallIOSSdk.GetSystemRegion)
            ? [("调错方法了GetSystemRegion+++", LogType.Log), ("调错方法了GetSystemRegion+++", LogType.Log)]
            : [];
        Assert.Equal(expected, _log.Entries);
    }

    [Fact]
    public void TheStubClassesHaveTheEntryPointsLoadedCodeCalls()
    {
        Assert.NotNull(Activator.CreateInstance<CallIOSSdk>());
        // Pins the number of operations, so adding or removing one fails here until the count is
        // changed on purpose.
        Assert.Equal(25, IosOperations().Count);
        Halden.MobileUpgrade.Runtime.AOT.SDK.IOSSDK.pCallAssetUnZip("a.zip", "out");
        Halden.MobileUpgrade.Runtime.AOT.SDK.IOSSDK.pGotoUrl("tip", "ok", "url");
        Halden.MobileUpgrade.Runtime.AOT.SDK.IOSSDK.pSdkQuitGame("{}");
        Assert.False(AppInfo.IsQuitRequested);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void MemorySettingsLoadAsAJsonDataAsset()
    {
        // The iPhone entry leaves out MemoryEnough, which must then equal the value a new
        // PlatformMemory starts with.
        PackagedResources.RegisterText("ModuleMemorySettings", """
            {
              "DefaultSettings": { "PlatformName": "Default", "MemoryPeek": 1024, "MemoryEnough": 512 },
              "PlatformMemories": [
                { "PlatformName": "Android", "MemoryPeek": 2048, "MemoryEnough": 1536 },
                { "PlatformName": "IPhone", "MemoryPeek": 3072 }
              ]
            }
            """);
        ModuleMemorySettings settings = PackagedResources.LoadData<ModuleMemorySettings>("ModuleMemorySettings")!;

        Assert.Equal(new PlatformMemory { PlatformName = "Default", MemoryPeek = 1024, MemoryEnough = 512 }, settings.DefaultSettings);
        Assert.Equal(
            [new PlatformMemory { PlatformName = "Android", MemoryPeek = 2048, MemoryEnough = 1536 }, new PlatformMemory { PlatformName = "IPhone", MemoryPeek = 3072 }],
            settings.PlatformMemories);
        // Settings that were never loaded hold an empty collection, not null, so callers can loop
        // over it directly.
        Assert.Empty(new ModuleMemorySettings().PlatformMemories);
    }
}
