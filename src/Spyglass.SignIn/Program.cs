/*
 * Starts the sign-in provider once its tables and seed data are in place.
 */
using Spyglass.SignIn;

var app = SignInApp.Build(args);
await SignInApp.PrepareAsync(app);
await app.RunAsync();
