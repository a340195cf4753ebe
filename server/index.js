'use strict';

// Local stand-in for the three server sides the client talks to: the admin REST
// host, the socket host (REST + Socket.IO) and the public web site, each on its
// own loopback port. When all three listen it prints one JSON line with the
// ports to stdout; everything else goes to stderr.

const http = require('node:http');
const { Server } = require('socket.io');

const log = require('./lib/log');
const { createApp, finish } = require('./lib/http');
const { requireApiKey, randomKey } = require('./lib/auth');
const { bodyParser } = require('./lib/body');
const { state } = require('./lib/state');
const registerAdmin = require('./lib/admin');
const registerSocket = require('./lib/socket');
const registerWeb = require('./lib/web');
const accounts = require('./lib/accounts');
const control = require('./lib/control');

const HOST = '127.0.0.1';

// Keep stdout for the ready line even if some route calls console.log.
console.log = console.info = console.debug = (...args) => log.info(...args);

function portFromEnv(name) {
  const raw = process.env[name];
  if (raw === undefined || raw === '') return 0;
  const port = Number(raw);
  if (!Number.isInteger(port) || port < 0 || port > 65535) {
    log.error(`${name} is not a port number: ${JSON.stringify(raw)}`);
    process.exit(2);
  }
  return port;
}

function listen(server, port, role) {
  return new Promise((resolve, reject) => {
    server.once('error', (err) => reject(new Error(`${role} host cannot listen on ${HOST}:${port}: ${err.message}`)));
    server.listen({ host: HOST, port }, () => resolve(server.address().port));
  });
}

function requestLog(role) {
  return (req, res, next) => {
    res.on('finish', () => log.info(`${role} ${req.method} ${req.path} -> ${res.statusCode}`));
    next();
  };
}

async function main() {
  // Without a configured key no client can authenticate; that is intended for a
  // server started by hand only to look at its static pages.
  const key = process.env.VANTORA_TOKEN || randomKey();
  const verbose = process.env.VANTORA_VERBOSE === '1';
  // Test control (faults, counters, sign-ins) exists only when asked for.
  const controlled = process.env.VANTORA_CONTROL === '1';
  // The rummy namespace checks the handshake's key header against it.
  const ctx = { state, apiKey: key };
  // The demo accounts' password; without one nobody can sign in with a password.
  accounts.configure({ password: process.env.VANTORA_DEMO_PASSWORD || randomKey() });

  const api = [requireApiKey(key), bodyParser()];
  const apps = {};
  for (const role of ['admin', 'socket', 'web']) {
    const app = createApp();
    if (verbose) app.use(requestLog(role));
    if (controlled) {
      app.use('/__control', control.controlRouter(key));
      app.use(control.observe(role, key));
    }
    // The tournament winners are asked for without the key.
    if (role === 'socket') require('./lib/rummy/tournament').registerOpenRoutes(app);
    if (role !== 'web') {
      app.use('/api', ...api);
      // The house tables' posts are sent with a doubled slash ("//api/RedBlack/place_bet").
      app.use('//api', ...api);
    }
    if (controlled) app.use(control.applyFaults(role));
    apps[role] = app;
  }

  const servers = {
    admin: http.createServer(apps.admin),
    socket: http.createServer(apps.socket),
    web: http.createServer(apps.web),
  };
  const io = new Server(servers.socket, { serveClient: false });

  registerAdmin(apps.admin, ctx);
  registerSocket(apps.socket, io, ctx);
  registerWeb(apps.web, ctx);
  for (const app of Object.values(apps)) finish(app);

  let stopping = false;
  const stop = (why) => {
    if (stopping) return;
    stopping = true;
    log.info(`stopping (${why})`);
    process.stdin.destroy();
    const all = Object.values(servers);
    let open = all.filter((s) => s.listening).length;
    const closed = () => {
      if (--open <= 0) process.exit(0);
    };
    if (open === 0) process.exit(0);
    for (const server of all) if (server.listening) server.once('close', closed);
    // io.close() also closes the socket host's http server.
    io.close();
    for (const server of all) {
      if (server !== servers.socket && server.listening) server.close();
      server.closeAllConnections();
    }
    // A client that holds a connection open must not keep us alive.
    setTimeout(() => process.exit(0), 2000).unref();
  };
  process.on('SIGTERM', () => stop('SIGTERM'));
  process.on('SIGINT', () => stop('SIGINT'));
  // A parent that starts us with a pipe on stdin may die without signalling;
  // the pipe closing is then the only notice we get.
  if (process.env.VANTORA_WATCH_STDIN !== '0') {
    process.stdin.on('end', () => stop('stdin closed'));
    process.stdin.on('error', () => stop('stdin error'));
    process.stdin.resume();
  }

  const ports = {
    admin: await listen(servers.admin, portFromEnv('VANTORA_ADMIN_PORT'), 'admin'),
    socket: await listen(servers.socket, portFromEnv('VANTORA_SOCKET_PORT'), 'socket'),
    web: await listen(servers.web, portFromEnv('VANTORA_WEB_PORT'), 'web'),
  };
  ctx.ports = ports;
  if (!stopping) process.stdout.write(JSON.stringify(ports) + '\n');
  log.info(`listening on ${HOST}: admin ${ports.admin}, socket ${ports.socket}, web ${ports.web}`);
}

main().catch((err) => {
  log.error(err);
  process.exit(1);
});
