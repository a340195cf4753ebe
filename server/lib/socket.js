'use strict';

const { fieldNames } = require('./http');

// Routes and Socket.IO namespaces of the socket host. Its /api/ routes get the
// same key check and body parsing as the admin host's.
module.exports = function registerSocket(app, io, ctx) {
  app.post('/api/ping', (req, res) => {
    res.json({ code: 200, message: 'pong', fields: fieldNames(req) });
  });

  require('./lobby').registerTournamentTypes(app);
  require('./rummy').registerNamespace(io, ctx);

  // Sends back what it got, for exercising the client's socket layer.
  io.of('/echo').on('connection', (socket) => {
    socket.on('echo', (arg) => socket.emit('echo', arg));
  });

  return ctx;
};
