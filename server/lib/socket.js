'use strict';

const { fieldNames } = require('./http');
const accounts = require('./accounts');

// Routes and Socket.IO namespaces of the socket host. Its /api/ routes get the
// same key check and body parsing as the admin host's.
module.exports = function registerSocket(app, io, ctx) {
  app.post('/api/ping', (req, res) => {
    res.json({ code: 200, message: 'pong', fields: fieldNames(req) });
  });

  require('./lobby').registerTournamentTypes(app);
  require('./history').register(app, 'socket');
  require('./rummy').registerNamespace(io, ctx);
  require('./rummy').registerRoutes(app, 'socket');
  require('./teenpatti').registerNamespace(io, ctx);
  require('./betting').registerNamespaces(io);
  require('./slot').registerNamespace(io);
  require('./betting').registerRoutes(app, 'socket');
  require('./aviator').registerNamespace(io);
  require('./ludo').registerNamespace(io, ctx);
  require('./aviator').registerSocketRoutes(app);
  require('./poker').registerNamespace(io, ctx);

  // Sends back what it got, for exercising the client's socket layer.
  io.of('/echo').on('connection', (socket) => {
    socket.on('echo', (arg) => socket.emit('echo', arg));
  });

  return ctx;
};

// Every event of a socket that a session was bound to (socket.data.userId and
// socket.data.token, set by the namespace's join) is checked against the
// account's current session, token sent or not: a socket whose session was
// replaced by a sign-in elsewhere can no longer act. The joining events pass,
// as they bind a session anew. Each namespace that seats players installs it.
function guardSessions(nsp, { joins = [], refuse }) {
  nsp.on('connection', (socket) => {
    socket.use(([event, arg], next) => {
      const { userId, token } = socket.data;
      if (userId === undefined || joins.includes(event)) return next();
      if (accounts.sessionOf({ user_id: userId, token }) !== null) return next();
      refuse(socket, event, arg);
    });
  });
}

module.exports.guardSessions = guardSessions;
