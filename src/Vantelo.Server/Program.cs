using Vantelo.Server.Hosting;

return await VanteloServer.RunAsync(args);
