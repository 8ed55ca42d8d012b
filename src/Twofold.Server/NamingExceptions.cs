// Written by the rename tool: names it could not change without changing what code means.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Server.Analytics.EventStoreMigrator.StartAsync(System.Threading.CancellationToken)", Justification = "cancellationToken stays: the parameter's name is the overridden or implemented member's")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Server.Analytics.EventStoreMigrator.StopAsync(System.Threading.CancellationToken)", Justification = "cancellationToken stays: the parameter's name is the overridden or implemented member's")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Server.Api.DeviceTokenHandler.HandleChallengeAsync(Microsoft.AspNetCore.Authentication.AuthenticationProperties)", Justification = "properties stays: the parameter's name is the overridden or implemented member's")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Server.Checker.ReplayChecker.ExecuteAsync(System.Threading.CancellationToken)", Justification = "stoppingToken stays: the parameter's name is the overridden or implemented member's")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Server.DatabaseHealthCheck.CheckHealthAsync(Microsoft.Extensions.Diagnostics.HealthChecks.HealthCheckContext,System.Threading.CancellationToken)", Justification = "cancellationToken stays: the parameter's name is the overridden or implemented member's")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Server.DatabaseHealthCheck.CheckHealthAsync(Microsoft.Extensions.Diagnostics.HealthChecks.HealthCheckContext,System.Threading.CancellationToken)", Justification = "context stays: the parameter's name is the overridden or implemented member's")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Server.StoreMigrator.StartAsync(System.Threading.CancellationToken)", Justification = "cancellationToken stays: the parameter's name is the overridden or implemented member's")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Server.StoreMigrator.StopAsync(System.Threading.CancellationToken)", Justification = "cancellationToken stays: the parameter's name is the overridden or implemented member's")]

namespace Twofold.Server;
