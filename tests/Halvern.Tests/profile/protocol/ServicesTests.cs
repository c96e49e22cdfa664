/*
 * Pins the surface of the generated gRPC service classes, so that a change in the schemas or their
 * generation shows up here. One test binds six services into a RecordingBinder, which turns each
 * method into a line of path, request type and response type, and compares the lines with a
 * written list. Another reads the order of two services from the file descriptor. The theory
 * builds an empty subclass of each service base and calls its handlers through reflection,
 * expecting the gRPC status for an unimplemented method.
 */
using System.Reflection;
using Grpc.Core;
using Velmor.GameFramework.Meta.Protocol;
using Velmor.GameFramework.Meta.Protocol.Pg;

namespace Halvern.Tests.Profile.Protocol;

public class ServicesTests
{
    [Fact]
    public void Every_rpc_is_unary_under_its_method_path_in_schema_order()
    {
        // The services are bound with a null implementation: the generated code then passes every
        // method description to the binder with a null handler, which is enough to read paths and
        // types without running a server.
        var binder = new RecordingBinder();
#pragma warning disable CS0612 // deprecated rpcs are bound like all others
        IdentityService.BindService(binder, null);
#pragma warning restore CS0612
        ProfileCreateService.BindService(binder, null);
        ProfileService.BindService(binder, null);
        PgIdentityService.BindService(binder, null);
        PgProfileCreateService.BindService(binder, null);
        PgProfileService.BindService(binder, null);

        // The comparison depends on order, so the list must follow both the order of the
        // BindService calls above and the order of the rpcs within each service. The paths carry
        // the schema's package, GameFramework.Meta.Protocol, and not the C# namespace, which
        // starts with Velmor; a client calls a method by this path, so a changed string here means
        // a changed wire contract.
        Assert.Equal(
            new[]
            {
                "/GameFramework.Meta.Protocol.IdentityService/LinkIdentity DtoLinkIdentity.Request DtoLinkIdentity.Response",
                "/GameFramework.Meta.Protocol.IdentityService/ShowProfile DtoShowProfile.Request DtoShowProfile.Response",
                "/GameFramework.Meta.Protocol.IdentityService/GetIdentities DtoGetIdentities.Request DtoGetIdentities.Response",
                "/GameFramework.Meta.Protocol.IdentityService/AttachIdentity DtoIdentityRequest DtoAttachIdentity.Response",
                "/GameFramework.Meta.Protocol.IdentityService/CreateSecret DtoIdentityRequest DtoCreateSecret.Response",
                "/GameFramework.Meta.Protocol.IdentityService/GetProfileByIdentity DtoIdentityRequest DtoGetProfileByIdentity.Response",
                "/GameFramework.Meta.Protocol.IdentityService/UpdateAnalyticsId DtoUpdateAnalyticsId.Request DtoUpdateAnalyticsId.Response",
                "/GameFramework.Meta.Protocol.ProfileCreateService/CreateProfile DtoCreateProfileRequest DtoCreateProfileResponse",
                "/GameFramework.Meta.Protocol.ProfileCreateService/InitProfile DtoInitProfileRequest DtoCreateProfileResponse",
                "/GameFramework.Meta.Protocol.ProfileService/GetProfile DtoGetProfileRequest DtoGetProfileResponse",
                "/GameFramework.Meta.Protocol.ProfileService/ChangeNickname DtoChangeNicknameRequest DtoChangeNicknameResponse",
                "/GameFramework.Meta.Protocol.ProfileService/CheckNickname DtoCheckNickNameRequest DtoCheckNicknameResponse",
                "/GameFramework.Meta.Protocol.ProfileService/ChangeDisplayName DtoChangeDisplayNameRequest DtoChangeDisplayNameResponse",
                "/GameFramework.Meta.Protocol.ProfileService/GetAttributes DtoAttributesRequest DtoAttributesResponse",
                "/GameFramework.Meta.Protocol.ProfileService/SetAttributes DtoSetAttributesRequest DtoSetAttributesResponse",
                "/GameFramework.Meta.Protocol.ProfileService/DeleteAccount DtoDeleteAccountRequest DtoDeleteAccountResponse",
                "/GameFramework.Meta.Protocol.ProfileService/GetProperties DtoGetProperties.Request DtoGetProperties.Response",
                "/GameFramework.Meta.Protocol.Pg.PgIdentityService/ShowProfile Pg.DtoShowProfile.Request Pg.DtoShowProfile.Response",
                "/GameFramework.Meta.Protocol.Pg.PgProfileCreateService/CreateProfile DtoCreateProfileRequest Pg.DtoCreateProfileResponse",
                "/GameFramework.Meta.Protocol.Pg.PgProfileService/GetProfileData Pg.DtoGetProfileData.Request Pg.DtoGetProfileData.Response",
                "/GameFramework.Meta.Protocol.Pg.PgProfileService/SetSave Pg.DtoSetSave.Request Pg.DtoSetSave.Response",
                "/GameFramework.Meta.Protocol.Pg.PgProfileService/GetSave Pg.DtoGetSave.Request Pg.DtoGetSave.Response",
            },
            binder.Methods);
    }

    [Fact]
    public void The_creation_service_comes_first_in_its_file()
    {
        // The list in the binding test follows the order of its own calls, so it can't show how
        // the services are ordered in the schema file; the file descriptor can.
        Assert.Equal(ProfileCreateService.Descriptor, ProfileReflection.Descriptor.Services[0]);
        Assert.Equal(ProfileService.Descriptor, ProfileReflection.Descriptor.Services[1]);
    }

    public static TheoryData<string> ServiceBases => new() { "identity", "profile creation", "profile", "pg identity", "pg profile creation", "pg profile" };

    [Theory]
    [MemberData(nameof(ServiceBases))]
    public void A_handler_not_overridden_answers_unimplemented_with_an_empty_detail(string service)
    {
        // The discard arm serves "pg profile" and also takes any name without an arm, so a service
        // added to ServiceBases needs its own arm here to be tested.
        object implementation = service switch
        {
            "identity" => new BareIdentityService(),
            "profile creation" => new BareProfileCreateService(),
            "profile" => new BareProfileService(),
            "pg identity" => new BarePgIdentityService(),
            "pg profile creation" => new BarePgProfileCreateService(),
            _ => new BarePgProfileService(),
        };
        // BaseType is the generated service base. DeclaredOnly keeps out the virtual methods
        // inherited from object, such as ToString, which would not throw an RpcException.
        var handlers = implementation.GetType().BaseType!.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.IsVirtual)
            .ToList();
        // Without this check an empty list would skip the loop and the test would pass having
        // called nothing.
        Assert.NotEmpty(handlers);
        foreach (var handler in handlers)
        {
            // The first parameter of a handler is its request message, made here with its
            // parameterless constructor. The second, the call context, is passed as null below, so
            // a handler that used it would fail with another exception type.
            var request = Activator.CreateInstance(handler.GetParameters()[0].ParameterType);
            var failure = Assert.Throws<RpcException>(() =>
            {
                // A handler may fail in two ways. If it throws at once, Invoke wraps the exception
                // in a TargetInvocationException, which is unwrapped below because Assert.Throws
                // accepts only the exact type. If it returns a failed task,
                // GetAwaiter().GetResult() throws the task's own exception, where Wait() would
                // give an AggregateException.
                try
                {
                    ((Task)handler.Invoke(implementation, [request, null])!).GetAwaiter().GetResult();
                }
                catch (TargetInvocationException e)
                {
                    throw e.InnerException!;
                }
            });
            Assert.Equal((StatusCode.Unimplemented, string.Empty), (failure.StatusCode, failure.Status.Detail));
        }
    }

    /// <summary>
    /// The Bare classes make the service bases instantiable and must stay empty and derive directly
    /// from them: an override would answer in place of the generated handler, and the theory looks
    /// for handlers one level up.
    /// </summary>
    private sealed class BareIdentityService : IdentityService.IdentityServiceBase;

    private sealed class BareProfileCreateService : ProfileCreateService.ProfileCreateServiceBase;

    private sealed class BareProfileService : ProfileService.ProfileServiceBase;

    private sealed class BarePgIdentityService : PgIdentityService.PgIdentityServiceBase;

    private sealed class BarePgProfileCreateService : PgProfileCreateService.PgProfileCreateServiceBase;

    private sealed class BarePgProfileService : PgProfileService.PgProfileServiceBase;

    /// <summary>Writes down each method it is given, with its request and response types.</summary>
    private sealed class RecordingBinder : ServiceBinderBase
    {
        public List<string> Methods { get; } = new();

        /// <summary>
        /// This is the overload for unary calls. A streaming rpc would reach another overload,
        /// which in ServiceBinderBase throws NotImplementedException, and so would fail the test
        /// too.
        /// </summary>
        public override void AddMethod<TRequest, TResponse>(Method<TRequest, TResponse> method, UnaryServerMethod<TRequest, TResponse>? handler)
        {
            Assert.Equal(MethodType.Unary, method.Type);
            Assert.Null(handler);
            Methods.Add($"{method.FullName} {Name(typeof(TRequest))} {Name(typeof(TResponse))}");
        }

        private static string Name(Type type)
        {
            // Generated nested messages sit inside a static class called Types, so the outer
            // message is two levels up: DtoLinkIdentity.Types.Request becomes
            // "DtoLinkIdentity.Request". A top-level message has no declaring type and keeps its
            // plain name.
            var name = type.DeclaringType?.DeclaringType is { } holder ? holder.Name + "." + type.Name : type.Name;
            // The prefix separates messages of the same name in the two namespaces. It also shows
            // sharing: CreateProfile of the Pg service takes the common DtoCreateProfileRequest
            // but answers with Pg.DtoCreateProfileResponse.
            return type.Namespace!.EndsWith(".Pg", StringComparison.Ordinal) ? "Pg." + name : name;
        }
    }
}
